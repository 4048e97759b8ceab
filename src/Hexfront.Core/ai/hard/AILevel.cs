using Kiro;

/// <summary>How well a computer army plays. Normal is the game's original opponent, kept exactly as
/// it is; hard replaces its weak decisions.</summary>
public enum AILevel { Normal = 0, Hard = 1 }

/// <summary>Names of the levels as stored (continue data, settings, command line) and the stored choice.</summary>
public static class AILevels
{
    /// <summary>Stored option holding the level new battles give the computer armies ("normal" or "hard").</summary>
    public const string StoredKey = "AILevelOption";

    public static string Name(AILevel level) => level == AILevel.Hard ? "hard" : "normal";

    /// <summary>The level of a stored name; false for anything else.</summary>
    public static bool TryParse(string? name, out AILevel level)
    {
        switch (name)
        {
            case "normal": level = AILevel.Normal; return true;
            case "hard": level = AILevel.Hard; return true;
            default: level = AILevel.Normal; return false;
        }
    }

    /// <summary>The level the player chose in the settings; normal when none or an unknown one is stored.</summary>
    public static AILevel Stored() => TryParse(StoredOptions.GetString(StoredKey, "normal"), out var l) ? l : AILevel.Normal;

    /// <summary>Gives every computer army of a new battle the stored level.</summary>
    public static void ApplyStored(GameData gd)
    {
        var level = Stored();
        for (var s = 1; s < gd.m_armys.Length; s++)
            if (gd.m_armys[s].mode == 2) gd.m_armys[s].aiLevel = level;
    }
}
