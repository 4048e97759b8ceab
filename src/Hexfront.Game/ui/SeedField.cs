using System.Globalization;
using Kiro;
using Kiro.UI;

/// <summary>
/// A box for a map seed: click it and type digits; Enter (or the box's button) takes the seed,
/// Backspace removes a digit, a click elsewhere gives up the edit.
/// </summary>
public sealed class SeedField : Component, IPointerClickHandler
{
    public const int MaxDigits = 9; // every 9-digit number is a valid seed

    public Text? text;
    public Image? frame;
    public Color idleBorder = new(1f, 1f, 1f, 0.18f);
    public Color focusBorder = MenuKit.Accent;
    public Action<int>? onSubmit;
    public bool focused;
    private string digits = "";
    private float blink;

    public string Digits => digits;

    public void SetSeed(int seed)
    {
        digits = seed > 0 ? seed.ToString(CultureInfo.InvariantCulture) : "";
        focused = false;
        Show();
    }

    public void OnPointerClick(PointerEventData e)
    {
        focused = true;
        blink = 0;
        Show();
    }

    /// <summary>Takes the typed seed; nothing happens for an empty box.</summary>
    public void Submit()
    {
        focused = false;
        if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var seed) && seed > 0) onSubmit?.Invoke(seed);
        Show();
    }

    protected override void Update()
    {
        if (!focused) return;
        if (Input.PointerPressed && !(GetComponent<RectTransform>()?.ContainsScreenPoint(Input.PointerPosition) ?? false))
        {
            focused = false;
            Show();
            return;
        }
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            if (Input.GetKeyDown(k) && digits.Length < MaxDigits && !(digits.Length == 0 && k == Key.Digit0))
                digits += (char)('0' + (k - Key.Digit0));
        if (Input.GetKeyDown(Key.Backspace) && digits.Length > 0) digits = digits[..^1];
        if (Input.GetKeyDown(Key.Enter))
        {
            Submit();
            return;
        }
        blink += Time.UnscaledDeltaTime;
        Show();
    }

    private void Show()
    {
        if (frame != null) frame.BorderColor = focused ? focusBorder : idleBorder;
        if (text == null) return;
        var caret = focused && (int)(blink * 2) % 2 == 0 ? "|" : focused ? " " : "";
        text.Value = digits + caret;
    }
}
