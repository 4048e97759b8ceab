/// <summary>`./hexfront --ui-check`: the UI sample panel in the game's window loop (with --input, --screenshot, --bench).</summary>
public sealed class UiCheckScene : ICheckScene
{
    public string Flag => UiCheck.Flag;
    public string Usage => UiCheck.Usage;
    public void Build(IReadOnlyList<string> args) => UiCheck.Build();
}
