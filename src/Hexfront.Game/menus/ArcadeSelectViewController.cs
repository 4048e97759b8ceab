using System.Globalization;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The arcade: a generated map's picture and buildings, another map on request, a seed that can be
/// typed in, and play. The map shown is always <see cref="ArcadeMaps.Generate"/>'s map of the seed
/// passed to the battle, so play starts exactly this map.
/// </summary>
public sealed class ArcadeSelectViewController : TweenViewController, IPointerClickHandler
{
    private static readonly string[] BuildingKeys = { "HQ", "CT", "FC", "AP", "AF", "WP", "WF" };

    public RawImage? rawimage;
    public Text? mapinfo;
    public SeedField? seedField;
    public MapGenerator? mapgen;

    protected override void Start()
    {
        base.Start();
        if (seedField != null) seedField.onSubmit = seed => ShowSeed(seed);
        mapGenerate();
    }

    public void OnMapGenerate()
    {
        AudioScript.Play("SE_click", 0);
        mapGenerate();
    }

    /// <summary>A new map from a fresh seed.</summary>
    public void mapGenerate() => ShowSeed(0);

    /// <summary>Shows the arcade map of <paramref name="seed"/> (below 1: a seed from the clock); false when no playable map was found.</summary>
    public bool ShowSeed(int seed)
    {
        var gen = ArcadeMaps.Generate(seed);
        var map = new MapData();
        if (gen == null || !map.LoadMap(gen.GetTotalMapDictionary()))
        {
            // nothing unplayable is ever shown or started: the old map stays
            Log.Warning("arcade: no playable map near seed " + seed.ToString(CultureInfo.InvariantCulture));
            seedField?.SetSeed(mapgen?.Seed ?? 0);
            return false;
        }
        mapgen = gen;
        if (rawimage != null) MapPicture.Show(rawimage, map, MapPicture.Fit(map, 186));
        if (mapinfo != null)
            mapinfo.Value = string.Join("\n", BuildingKeys.Select((k, bt) =>
                TextData.Text(k) + ":" + gen.BuildingCount(bt).ToString(CultureInfo.InvariantCulture)));
        seedField?.SetSeed(gen.Seed);
        return true;
    }

    public void OnPlay()
    {
        AudioScript.Play("SE_click", 0);
        if (mapgen == null) return;
        var seed = mapgen.Seed;
        PopViewController();
        ViewControllerManager.GetViewControllerManagerWithName("content")?.SwapBottomChildViewController(
            BootViewController.BattleTemplate, new JsonDict { ["seed"] = seed });
    }

    public void OnPointerClick(PointerEventData eventData) => OnBack();
}
