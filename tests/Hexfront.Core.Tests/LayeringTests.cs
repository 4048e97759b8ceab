/*
 * Checks from the names each built assembly records as its references that the game rules stay
 * apart from drawing and engine code, and the engine apart from the game.
 */
using System.Reflection;

public class LayeringTests
{
    // The rules, computer opponent, generator and data must stay free of drawing and of the engine.
    [Theory]
    [InlineData("Hexfront.Core")]
    [InlineData("Kiro.Foundation")]
    public void CoreReferencesNoEngineOrRaylib(string assemblyName)
    {
        var asm = Assembly.Load(assemblyName);
        var refs = asm.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        // The prefix match ignores case, so every Raylib binding is caught, whereas the project
        // names below must match exactly.
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(refs, r => r == "Kiro.Engine" || r == "Kiro.Raylib" || r == "Hexfront.Game");
    }

    [Fact]
    public void EngineKnowsNothingOfTheGame()
    {
        var refs = Assembly.Load("Kiro.Engine").GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(refs, r => r.StartsWith("Hexfront", StringComparison.Ordinal) || r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
