namespace Kiro;

/// <summary>A focused dialog that wants to handle a tap outside itself instead of closing.</summary>
public interface IDialogOutsideTouchSupported
{
    /// <summary>True when the tap was handled.</summary>
    bool OnDialogOutsideTouch();
}
