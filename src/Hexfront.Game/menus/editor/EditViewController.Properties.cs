/*
 * Edits the loaded map's title, starting gold and star limits directly in gameData and shows them
 * in the properties panel. The handlers change the state first and then call ShowProperties, which
 * copies it into the texts and does nothing while the panel is hidden. TypeTitle reads the
 * keyboard while editingTitle is set and stores the text through SetTitle. Side 0 is refused by
 * the army edits, so the rows begin at side 1.
 */
using System.Globalization;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The map's own settings in the editor: its title in each language, each army's starting gold and
/// the turn limits of its stars. The title is typed in: a click on it starts, Enter or Escape ends.
/// </summary>
public partial class EditViewController
{
    public const int GoldStep = 100, MaxLimit = 999;

    public GameObject? propertiesPanel;
    public Text? titleLangText, titleValueText;
    /// <summary>
    /// Row i shows side i + 1. The name text must sit two levels below its row object, because
    /// ShowProperties hides the row through that grandparent.
    /// </summary>
    public readonly List<(Text name, Text gold, Text[] limits)> armyTexts = new();
    public const int LimitRows = 2;
    public string titleLang = "en";
    public bool editingTitle;

    /// <summary>The title in one language (empty when it has none).</summary>
    public string GetTitle(string lang) =>
        gameData != null && gameData.map.title.TryGetValue(lang, out var t) ? t : "";

    public void SetTitle(string lang, string text)
    {
        if (gameData == null || !TextData.Languages.Contains(lang)) return;
        var map = gameData.map;
        // The title is kept twice, in the raw JSON and in the parsed map that GetTitle reads; both
        // are written so they agree. A map without a title gets a new dictionary first.
        if (JsonOperation.getDictionary(map.orgmap, "title", null) is not { } dict)
            map.orgmap["title"] = dict = new JsonDict();
        dict[lang] = text;
        map.title[lang] = text;
        UpdateTitle();
        ShowProperties();
    }

    public void AddGold(int side, int delta)
    {
        if (gameData == null || side < 1 || side >= gameData.armys.Length) return;
        var a = gameData.armys[side];
        // The sum is made as a long so it cannot wrap before the clamp; 50 gold with a delta of
        // -100 ends at 0.
        a.gold = (int)Math.Clamp((long)a.gold + delta, 0, Army.MaxGold);
        ShowProperties();
    }

    /// <summary>Moves one star limit by <paramref name="delta"/> turns, keeping the limits rising and within 1 to <see cref="MaxLimit"/>.</summary>
    public void AddLimit(int side, int index, int delta)
    {
        if (gameData == null || side < 1 || side >= gameData.armys.Length) return;
        // Missing limits up to the index are filled in before the change: an empty list with index
        // 2 becomes 15, 25, 35, and the delta then moves the 35.
        var limits = gameData.armys[side].limmitDayts;
        while (limits.Count <= index && limits.Count < 3) limits.Add(limits.Count == 0 ? 15 : limits[^1] + 10);
        if (index >= limits.Count) return;
        var low = index > 0 ? limits[index - 1] + 1 : 1;
        var high = index + 1 < limits.Count ? limits[index + 1] - 1 : MaxLimit;
        // With limits 10, 12, 15, adding 5 to the middle one gives 14. The inner Max matters when
        // the neighbours leave no gap, since Clamp throws if its lower bound is above the upper.
        limits[index] = Math.Clamp(limits[index] + delta, low, Math.Max(low, high));
        ShowProperties();
    }

    public void OnProperties()
    {
        if (propertiesPanel == null) return;
        propertiesPanel.SetActive(!propertiesPanel.ActiveSelf);
        // Typing ends on opening and on closing, so a hidden panel does not go on taking keys.
        editingTitle = false;
        ShowProperties();
    }

    public void OnTitleLanguage()
    {
        var langs = TextData.Languages;
        var i = langs.ToList().IndexOf(titleLang);
        // A language missing from the list has index -1 and so moves to the first; the last wraps
        // round to it as well.
        titleLang = langs[(i + 1) % langs.Count];
        ShowProperties();
    }

    public void OnTitleEdit()
    {
        editingTitle = !editingTitle;
        ShowProperties();
    }

    // Typing into the title while it is being edited; true when the keys were taken.
    private bool TypeTitle()
    {
        if (!editingTitle) return false;
        var text = GetTitle(titleLang);
        var typed = Input.TypedText;
        // A character stored as a surrogate pair is removed whole, as two chars.
        if (Input.GetKeyDown(Key.Backspace) && text.Length > 0)
            text = text[..^(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1)];
        // The result is cut to 60 chars: 58 plus 5 typed keeps the first 2 of them.
        if (typed.Length > 0) text = (text + typed)[..Math.Min(text.Length + typed.Length, 60)];
        if (text != GetTitle(titleLang)) SetTitle(titleLang, text);
        // Checked after the text is stored, so both keys keep what was typed; Escape does not
        // undo.
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape)) { editingTitle = false; ShowProperties(); }
        return true;
    }

    private void ShowProperties()
    {
        if (gameData == null || propertiesPanel == null || !propertiesPanel.ActiveSelf) return;
        if (titleLangText != null) titleLangText.Value = titleLang.ToUpperInvariant();
        if (titleValueText != null)
        {
            var t = GetTitle(titleLang);
            titleValueText.Value = editingTitle ? t + "|" : t.Length > 0 ? t : "…";
            titleValueText.Color = editingTitle ? MenuKit.Accent : MenuKit.TextColor;
        }
        for (var i = 0; i < armyTexts.Count; i++)
        {
            var side = i + 1;
            var (name, gold, limits) = armyTexts[i];
            var visible = side < gameData.armys.Length;
            name.Transform.Parent!.Parent!.GameObject.SetActive(visible);
            if (!visible) continue;
            var a = gameData.armys[side];
            var colours = GameData.m_colors;
            name.Color = a.color >= 0 && a.color < colours.Length ? colours[a.color] : Color.white;
            gold.Value = string.Format(CultureInfo.InvariantCulture, "\uE015 {0}", a.gold);
            // Limits rise with k, so the first and shortest goes with level 3 and the third with
            // level 1.
            for (var k = 0; k < limits.Length; k++)
                limits[k].Value = k < a.limmitDayts.Count
                    ? string.Format(CultureInfo.InvariantCulture, "{0} ≤ {1}", UnitInfoTexts.LevelString(3 - k, 3), a.limmitDayts[k])
                    : UnitInfoTexts.LevelString(3 - k, 3) + " —";
        }
    }
}
