namespace Kiro;

/// <summary>A stack request that arrived while a transition was running.</summary>
public struct TransCache
{
    public enum Type
    {
        Pop = 0,
        Push = 1,
        Swap = 2,
    }

    public Type type;
    /// <summary>The screen template, for Push and Swap.</summary>
    public Template? prefab;
    /// <summary>The screen to pop or replace.</summary>
    public ViewController? target;
    public Kiro.Utility.JsonDict? args;
}
