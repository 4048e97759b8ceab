namespace Kiro;

/// <summary>
/// A screen whose transitions are the tweens of its own object tree: each transition type plays
/// one label and ends when no tween of that label is playing any more.
/// </summary>
public class TweenViewController : ViewController
{
    public string PushLabel = "Push";
    public string PopLabel = "Pop";
    public string UncoverLabel = "Uncover";
    public string CoverLabel = "Cover";
    public string SwapInLabel = "SwapIn";
    public string SwapOutLabel = "SwapOut";

    public string GetTransitionType2Label(TransitionType type) => type switch
    {
        TransitionType.Push => PushLabel,
        TransitionType.Pop => PopLabel,
        TransitionType.Uncover => UncoverLabel,
        TransitionType.Cover => CoverLabel,
        TransitionType.SwapIn => SwapInLabel,
        TransitionType.SwapOut => SwapOutLabel,
        _ => "",
    };

    public override void TransitionStart(TransitionType type)
    {
        GameObject.SetActive(true);
        Tween.TargetPlayLabel(GameObject, GetTransitionType2Label(type), true, false);
    }

    public override bool TransitionUpdate(TransitionType type) =>
        !Tween.TargetIsPlaying(GameObject, GetTransitionType2Label(type), true);
}
