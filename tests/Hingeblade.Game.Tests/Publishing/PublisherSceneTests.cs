/*
 * Drives the publisher's screens in a headless world and checks where each click or wait leads. A
 * typical test loads a scene by name through the rig, lets frames or seconds pass, clicks objects
 * found by name, then reads the active scene, the captured log or the calls the recording host
 * received. The test framework builds a new instance, and so a new rig, for each test. Some of the
 * state under test is static and outlives a world, so the rig's Dispose has to put it back before
 * another test runs.
 */
using Hingeblade.Core;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Publishing;
using Hingeblade.Scenes;

namespace Hingeblade.Game.Tests.Publishing;

/// <summary>The publisher's screens from the splash to the run, and the scene loader's two ways.</summary>
public class PublisherSceneTests : IDisposable
{
    private readonly PublisherRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_home_screen_is_build_index_two_of_the_game()
    {
        // Ties the constant to the registered build list: registering the scenes in another order
        // can move the home screen away from that index.
        Assert.Equal(PublisherSceneList.Home, _rig.World.Scenes.NameOf(RereStart.HOME_BUILD_INDEX));
    }

    [Fact]
    public void The_splash_shows_its_policy_after_three_seconds_the_first_time_only()
    {
        _rig.Load(PublisherSceneList.Splash);
        var splash = _rig.Find("Splash");
        Assert.False(splash.Transform.Find("policy")!.GameObject.ActiveSelf);
        // 2.9 s and then 0.2 s more put the two looks on either side of the 3 s mark, at 2.9 and
        // about 3.1.
        _rig.Seconds(2.9f);
        Assert.False(splash.Transform.Find("policy")!.GameObject.ActiveSelf);
        _rig.Seconds(0.2f);
        Assert.True(splash.Transform.Find("policy")!.GameObject.ActiveSelf);
        Assert.True(_rig.Log.Contains(LogLevel.Info, "!isNoFirst") && _rig.Log.Contains(LogLevel.Info, "policyShow"));

        // Loaded again in the same rig, because the first-time flag is static and only goes back
        // to false on Dispose.
        _rig.Load(PublisherSceneList.Splash);
        Assert.Null(_rig.TryFind("Splash"));
        Assert.NotNull(_rig.TryFind("Onward"));
    }

    [Fact]
    public void Splash_to_entry_to_policy_to_home_to_the_run()
    {
        _rig.Load(PublisherSceneList.Splash);
        _rig.Seconds(3.1f);
        _rig.Click(_rig.Find("Continue"), 4);
        Assert.Equal(PublisherSceneList.Entry, _rig.Active?.Name);
        // The search covers the kept scene and hidden objects too, so null means the loader is
        // gone and not merely switched off.
        Assert.Null(_rig.TryFind("Splash Loader", includeInactive: true));

        _rig.Seconds(2.1f);
        Assert.Equal(PublisherSceneList.Policy, _rig.Active?.Name);
        _rig.Click(_rig.Find("Agree"), 3);
        Assert.Equal(PublisherSceneList.Home, _rig.Active?.Name);
        Assert.NotNull(_rig.TryFind("签到"));

        _rig.Click(_rig.Find("Start"), 4);
        Assert.Equal(BaseScene.Name, _rig.World.Scenes.LoadedScenes[0].Name);
        Assert.NotNull(Main.Instance);
        // The home panels stay behind, hidden, while their refill goes on.
        Assert.Null(_rig.TryFind("主页"));
        Assert.NotNull(_rig.World.Scenes.FindFirst<AdMore>());
    }

    [Fact]
    public void The_start_button_opens_the_scene_after_the_stored_level()
    {
        _rig.Load(PublisherSceneList.Home);
        // Stored after the home screen has loaded, so the button must work from the current value:
        // 4 stored asks for scene 5. No such scene is registered here, which leaves an error in
        // the log and the home screen active.
        _rig.World.Settings.SetInt(homeSrc.LEVEL_KEY, 4);
        _rig.Click(_rig.Find("Start"));
        Assert.True(_rig.Log.Contains(LogLevel.Error, "no scene called '5'"));
        Assert.Equal(PublisherSceneList.Home, _rig.Active?.Name);
    }

    [Fact]
    public void Loading_by_name_asks_for_the_custom_advertisement_first()
    {
        _rig.Load(PublisherSceneList.Home);
        _rig.Click(_rig.Find("Privacy notice"), 2);
        Assert.Equal(PublisherSceneList.Policy, _rig.Active?.Name);
        Assert.Contains("ShowAD_YS", _rig.Host.Methods);
    }

    [Fact]
    public void The_home_screen_follows_a_language_switch_and_keeps_what_the_host_said()
    {
        _rig.Host.Answer("SetGameName", "Hingeblade Deluxe").Answer("SetEmail", "help");
        _rig.Load(PublisherSceneList.Home);
        var panels = _rig.Find("Panels").Transform;
        // Walks down from the panels one name at a time, so Text("Day 1", "Coins") reads the coins
        // label of that day. A missing name ends in an exception, which fails the test.
        string Text(params string[] path) =>
            path.Aggregate(panels, (t, name) => MyHelper.FindChild(t, name)!).GameObject.GetComponent<UILabel>()!.Text;
        var wheel = MyHelper.FindChild(panels, "抽奖")!.GameObject;

        Assert.Equal(["Start", "Day 1", "5 coins", "Support email: help@gmail.com", "Hingeblade Deluxe"],
            [Text("Start", "Label"), Text("Day 1", "Day"), Text("Day 1", "Coins"), Text("Service Mailbox"), Text("Game Name")]);

        Texts.SetLanguage(Language.Chinese);
        Assert.Equal(["开始游戏", "第1天", "5金币", "客服邮箱：help@gmail.com", "Hingeblade Deluxe"],
            [Text("Start", "Label"), Text("Day 1", "Day"), Text("Day 1", "Coins"), Text("Service Mailbox"), Text("Game Name")]);
        // A panel that was hidden during the switch shows the new language when it opens.
        wheel.SetActive(true);
        Assert.Equal("幸运大转盘", Text("主抽奖", "Heading"));
    }

    /// <summary>
    /// "absent" leaves the array null, "empty" gives it no entries, and "two" puts a null between
    /// two objects.
    /// </summary>
    public static TheoryData<string> PreserveLists => new() { "absent", "empty", "two" };

    [Theory]
    [MemberData(nameof(PreserveLists))]
    public void The_two_step_switch_hides_the_listed_objects_unloads_and_loads(string list)
    {
        _rig.Load(PublisherSceneList.Entry);
        var keeper = _rig.World.CreateObject("Keeper");
        // The loader works over several frames and unloads the scene it was started in, so its
        // object must outlive that scene.
        _rig.World.Scenes.KeepAcrossLoads(keeper);
        var a = _rig.World.CreateObject("A");
        var b = _rig.World.CreateObject("B");
        var loader = keeper.AddComponent<SceneLoader>(l =>
        {
            l.sceneName = PublisherSceneList.Policy;
            l.objectsToPreserve = list switch { "absent" => null, "empty" => [], _ => [a, null, b] };
        });
        loader.LoadScene();
        // Checked before any frame runs: the hiding happens inside the LoadScene call. B comes
        // after the null entry, so a null must not stop the loop.
        if (list == "two") Assert.False(a.ActiveSelf || b.ActiveSelf);
        _rig.Frames(3);

        Assert.Equal(PublisherSceneList.Policy, _rig.Active?.Name);
        int warnings = _rig.Log.Entries.Count(e => e.Message == "objectsToPreserve 未分配.");
        Assert.Equal(list == "absent" ? 1 : 0, warnings);
    }

    [Fact]
    public void The_default_scene_name_is_tried_and_reported()
    {
        var keeper = _rig.World.CreateObject("Keeper");
        _rig.World.Scenes.KeepAcrossLoads(keeper);
        // The scene name is left at its default; the empty list keeps the null array out of this
        // case.
        keeper.AddComponent<SceneLoader>(l => l.objectsToPreserve = []).LoadScene();
        _rig.Frames(3);
        Assert.True(_rig.Log.Contains(LogLevel.Error, "no scene called 'SceneToLoad'"));
    }
}
