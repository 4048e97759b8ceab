namespace Kiro;

/// <summary>How a screen relates to the screens below it in its stack.</summary>
public enum ViewStyle
{
    /// <summary>An overlay: never takes the focus, never hides anything.</summary>
    Modeless = 0,
    /// <summary>Takes the focus; with singleModal it hides the nearest Modal below.</summary>
    Modal = 1,
    /// <summary>A full-screen view: takes the focus and hides the nearest Full view below and all above it.</summary>
    Full = 2,
}

public enum TransitionType
{
    Push = 0,
    Pop = 1,
    Uncover = 2,
    Cover = 3,
    SwapIn = 4,
    SwapOut = 5,
    Max = 6,
}

/// <summary>Answer of OnBack: consumed, not handled here, or consumed without action.</summary>
public enum BackResult
{
    Done = 0,
    Pass = 1,
    Stop = 2,
}
