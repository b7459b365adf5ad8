using Hingeblade.Core;
using Hingeblade.Engine.Storage;
using Hingeblade.Player;
using Hingeblade.Scenes;
using Hingeblade.Screens;

namespace Hingeblade.Game.Tests.Screens;

/// <summary>
/// The Maps page as a player uses it: the title's M key opens it over the paused game, the maps folder is made with
/// the starter map on the first start, a map that does not load says why in its row, and choosing one plays it
/// (then the game's own caves again) with keys alone.
/// </summary>
public sealed class MapsPageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hb-maps").FullName;
    private readonly PauseRig _rig;

    public MapsPageTests()
    {
        _rig = new PauseRig(settings: SettingsStore.Open(_dir, new Log()));
    }

    public void Dispose()
    {
        MapFile.Close();
        _rig.Dispose();
        GameplayUtils.ResetLaunchState();
        Directory.Delete(_dir, recursive: true);
    }

    private MapsPageUI Page => _rig.World.Scenes.FindFirst<MapsPageUI>(includeInactive: true)!;

    private void OpenFromTitle()
    {
        _rig.Tap(MapsPageUI.TITLE_KEY, 2);
        Assert.Equal(Main.GameState.Title, Main.Instance!._state); // M opens the page, it does not start the run
        Assert.True(_rig.Pause._isPaused);
        Assert.True(_rig.Screen.IsInSubmenu);
        Assert.True(Page.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_title_opens_a_list_of_the_maps_folder_and_a_broken_map_says_why()
    {
        OpenFromTitle();
        var folder = Path.Combine(_dir, MapLibrary.FolderName);
        Assert.True(File.Exists(Path.Combine(folder, "FirstMap.tmx")));
        Assert.True(File.Exists(Path.Combine(folder, "cave.png")));

        File.WriteAllText(Path.Combine(folder, "Broken.tmx"), "<map orientation=\"isometric\"/>");
        Directory.CreateDirectory(Path.Combine(folder, "mine"));
        File.Copy(Path.Combine(folder, "FirstMap.tmx"), Path.Combine(folder, "mine", "Room.tmx"));
        File.Copy(Path.Combine(folder, "cave.tsx"), Path.Combine(folder, "mine", "cave.tsx"));
        Page.Refresh();
        var byName = Page.Entries.Where(e => e is not null).ToDictionary(e => e!.Name);
        Assert.Equal(["Broken.tmx", "FirstMap.tmx", "mine/Room.tmx"], byName.Keys.Where(k => k.Contains('.')).Order());
        Assert.Equal(new Vector2(30f, 14f), byName["mine/Room.tmx"]!.Size);
        Assert.Null(byName["FirstMap.tmx"]!.Error);
        Assert.Contains("the map is 'isometric'", byName["Broken.tmx"]!.Error);
        int broken = Page.Entries.ToList().FindIndex(e => e?.Name == "Broken.tmx");
        Assert.Equal("Does not load: the map is 'isometric'; our maps are orthogonal (Map > Map Properties > Orientation).", Page._rowInfo[broken].Text);
        Assert.Contains("30 × 14", Page._rowInfo[Page.Entries.ToList().FindIndex(e => e?.Name == "FirstMap.tmx")].Text);

        // Choosing the broken one keeps the page up, with the reason.
        Page.Choose(broken);
        Assert.Null(MapFile.Current);
        Assert.True(Page.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Choosing_a_map_with_keys_plays_it_as_the_command_line_does_and_the_caves_are_one_row_away()
    {
        OpenFromTitle();
        int first = Page.Entries.ToList().FindIndex(e => e?.Name == "FirstMap.tmx");
        // The focus is on the top row as the page opens; each Down moves it a row; Enter chooses.
        for (int i = 0; i < first; i++) _rig.Tap(KeyCode.DownArrow, 2);
        _rig.Tap(KeyCode.Return, 3);
        _rig.Game.Runner.RunSeconds(1.5f);

        Assert.Equal(Path.Combine(_dir, MapLibrary.FolderName, "FirstMap.tmx"), MapFile.Current?.FullPath);
        Assert.False(PauseButtonUI.Instance!._isPaused);
        _rig.StartRun();
        _rig.Game.Runner.RunSeconds(2f);
        Assert.Equal(MapFile.SceneName, Main.Instance!.LoadedScene?.Name);
        Assert.False(StageManager.s_keepsRecords);
        Assert.InRange(PlayerController.Instance!._playerActor!.Transform.Position.Y, 2f, 2.7f);
        Assert.NotNull(_rig.World.Scenes.FindFirst<MapReloader>());

        // From the map, the page's first row is the game's own caves.
        _rig.Tap(KeyCode.Escape, 2);
        MapsPageUI.Open();
        _rig.Frames(2);
        Assert.Null(Page.Entries[0]);
        Page.Choose(0);
        _rig.Game.Runner.RunSeconds(1.5f);
        Assert.Null(MapFile.Current);
        _rig.StartRun();
        _rig.Game.Runner.RunSeconds(1f);
        Assert.Equal(GameScenes.LevelName, Main.Instance!.LoadedScene?.Name);
    }

    [Fact]
    public void A_pad_reaches_the_page_through_the_pause_screen_and_chooses_with_a()
    {
        _rig.Tap(KeyCode.JoystickButton6, 30); // Start on the title pauses
        Assert.True(_rig.Pause._isPaused);
        var maps = _rig.Screen._mainMenu!.Transform.Find("Maps")!.GameObject.GetComponent<Engine.UI.UIButton>()!;
        _rig.World.UI.Selected = maps;
        _rig.Tap(KeyCode.JoystickButton0, 20); // A
        Assert.True(Page.GameObject.ActiveInHierarchy);

        int first = Page.Entries.ToList().FindIndex(e => e?.Name == "FirstMap.tmx");
        for (int i = 0; i < first; i++) _rig.Tap(KeyCode.JoystickButton12, 2);
        _rig.Tap(KeyCode.JoystickButton0, 3);
        _rig.Game.Runner.RunSeconds(1.5f);
        Assert.EndsWith("FirstMap.tmx", MapFile.Current?.FullPath);
    }
}
