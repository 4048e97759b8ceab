/*
 * Tests the two halves of start-up: StartMenus, which builds the screen tree, and LoadResources,
 * which applies the stored options and fills the prefab tables of the battle. The expected tables
 * are worked out from the master JSON itself, so they follow changes to that data. Options, tables
 * and audio volume are static state that outlives a test.
 */
using System.Globalization;
using Kiro;
using Kiro.Utility;

[Collection(MenuScreensTests.Collection)]
public class GameStartupTests : HeadlessMenusTest
{
    public GameStartupTests() : base("hexfront-startup-") { }

    [Fact]
    public void The_first_screen_enters_a_tree_that_is_already_set_up()
    {
        var root = GameStartup.StartMenus();
        var content = ViewControllerManager.GetViewControllerManagerWithName("content")!;
        // Before any frame: the first screen's entry already went through the whole tree.
        Assert.Equal(new[] { "content", "dialog" }, root.viewStack.Select(v => v.GameObject.Name));
        Assert.Same(root, content.GetStackTopViewController()!.GetRootManager());
        // The counts are checked again after some frames to show that running the tree pushes no
        // screen a second time.
        Headless.RunFor(0.5f);
        Assert.Equal(2, root.GetStackCount());
        Assert.Single(content.viewStack);
        GameObject.Destroy(root.GameObject);
    }

    [Theory]
    [InlineData(0, 0, 1f, 30, ScreenOrientation.AutoRotation)]
    [InlineData(2, 1, 0f, 60, ScreenOrientation.Portrait)]
    [InlineData(1, 2, 1f, 30, ScreenOrientation.Landscape)]
    public void Start_up_applies_the_stored_settings_and_fills_the_battle_tables(int quality, int orientation, float volume, int fps, ScreenOrientation shape)
    {
        StoredOptions.Reload();
        StoredOptions.SetInt("ScreenQuarity", quality);
        StoredOptions.SetInt("ScreenOrientation", orientation);
        StoredOptions.SetInt("MuteOption", volume == 0f ? 1 : 0);
        // Clearing the flag makes LoadResources read the master data again even if an earlier test
        // has loaded it.
        GameResource.isLoadMaster = false;
        try
        {
            Assert.True(GameStartup.LoadResources(), GameResource.masterError);
            Assert.Equal(quality, Screen.QualityLevel);
            Assert.Equal(fps, Screen.TargetFrameRate);
            Assert.Equal(shape, Screen.Orientation);
            Assert.Equal(volume, Audio.MasterVolume);

            var master = (JsonDict)JsonReader.Parse(TextResource.Load("Data/masterJson"))!;
            var hexes = JsonOperation.getList(master, "Hex")!;
            Assert.Equal(hexes.Select(h => "Prefabs/Hex/" + JsonOperation.getString(h, "res", "")),
                MapGameObjects.hexPrefabs.Select(t => t?.Path));
            Assert.Equal("Prefabs/UI/HexSprite", MapGameObjects.hexSpritePrefabs?.Path);
            // A unit with "lvres" set has four models, keyed by its id followed by 0 to 3; other
            // units have one under the plain id. The keys must also come in the order of the
            // master data.
            var keys = new List<string>();
            foreach (var (id, rec) in JsonOperation.getDictionary(master, "Unit")!)
                if (JsonOperation.getBool(rec, "lvres"))
                    keys.AddRange(Enumerable.Range(0, 4).Select(i => id + i.ToString(CultureInfo.InvariantCulture)));
                else keys.Add(id);
            Assert.Equal(keys, UnitBehaviour.modelPrefab.Keys);
            Assert.All(UnitBehaviour.modelPrefab.Values, Assert.NotNull);
            Assert.Contains(UnitBehaviour.modelPrefab.Keys, k => k.EndsWith('3'));
        }
        finally
        {
            // Removes the options and restores full volume even when an assertion fails, so that
            // later tests do not inherit this row's settings.
            StoredOptions.DeleteKey("ScreenQuarity");
            StoredOptions.DeleteKey("ScreenOrientation");
            StoredOptions.DeleteKey("MuteOption");
            Audio.MasterVolume = 1f;
        }
    }
}
