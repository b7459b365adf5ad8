/*
 * Runs publisher calls against a DesktopHostBridge inside a real GameWorld, with the outside world
 * replaced by recorders. Make wires a bridge, a scripted prompt, a recording launcher and a
 * captured log into one Rig. Calls enter through ADSS or directly through Host.Call, and answers
 * meant for game objects arrive when the world runs a frame, so the tests call RunFrame before
 * checking them. Tests that touch settings work on a temporary folder and reopen the store to see
 * what really reached the disk.
 */
using System.Diagnostics;
using Hingeblade.Engine.Storage;
using Hingeblade.Presentation;
using Hingeblade.Publishing;

namespace Hingeblade.Desktop.Tests;

/// <summary>What the desktop's own host does for each publisher call.</summary>
[Collection(nameof(Texts))]
public class DesktopHostBridgeTests
{
    /// <summary>
    /// Gives the same scripted answer to each question and keeps the last texts shown, so a test
    /// can check both that the player was asked and what was read.
    /// </summary>
    private sealed class Prompt(bool answer, bool drawsChinese = true) : IConfirmPrompt
    {
        public int Asked;
        /// <summary>
        /// Holds title, message, confirm and cancel in that order; the language test reads it by
        /// index.
        /// </summary>
        public string[] Texts = [];

        public bool DrawsChinese => drawsChinese;

        public bool Confirm(string title, string message, string confirm, string cancel)
        {
            Asked++;
            Texts = [title, message, confirm, cancel];
            return answer;
        }
    }

    private sealed class Launcher : IProcessLauncher
    {
        public readonly List<string> Started = new();

        /// <summary>
        /// Keeps the last argument, which is where the expected address stands. The start info must
        /// carry at least one argument, since [^1] on an empty list throws.
        /// </summary>
        public void Start(ProcessStartInfo startInfo) => Started.Add(startInfo.ArgumentList[^1]);
    }

    /// <summary>
    /// Stands on a game object and writes down each message the bridge sends back, as
    /// method(payload), in order of arrival.
    /// </summary>
    private sealed class Answers : Behaviour, IHostMessageReceiver
    {
        public readonly List<string> Got = new();

        public IReadOnlyCollection<string> HostMessageNames => ["setEmail", "setPolicy", "setMoreGame", "setZhuXiao"];

        public void ReceiveHostMessage(string method, string payload) => Got.Add($"{method}({payload})");
    }

    private sealed record Rig(GameWorld World, DesktopHostBridge Host, Prompt Prompt, Launcher Launcher, CapturingLogSink Log);

    /// <summary>
    /// The bridge is built first because the world takes it as an option. World and AppServices
    /// share one log, so the captured sink sees the warnings of both. Without a settings argument
    /// the world gets null for its store.
    /// </summary>
    private static Rig Make(PublisherConfig config, bool confirm = true, SettingsStore? settings = null, bool drawsChinese = true)
    {
        var log = new Log();
        var captured = new CapturingLogSink();
        log.AddSink(captured);
        var prompt = new Prompt(confirm, drawsChinese);
        var launcher = new Launcher();
        var host = new DesktopHostBridge(config, prompt);
        var world = new GameWorld(new WorldOptions { HostBridge = host, Log = log, App = new AppServices(log, launcher), Settings = settings, StrictErrors = true });
        return new Rig(world, host, prompt, launcher, captured);
    }

    [Fact]
    public void Configured_items_are_answered_from_the_configuration_and_unset_ones_with_minus_one()
    {
        var rig = Make(PublisherConfig.Default with { ServiceMailbox = "support", MoreGamesUrl = "https://example.org/games", DeleteData = false });
        var item = rig.World.CreateObject("Item").AddComponent<Answers>();
        // The game name and the mailbox both come back through setEmail, so the order of the list
        // is what tells the two answers apart. Policy and data deletion are unset or off here and
        // yield -1.
        foreach (var (method, answer) in new[] { ("SetGameName", "setEmail"), ("SetEmail", "setEmail"), ("SetPolicy", "setPolicy"), ("SetMoreGame", "setMoreGame"), ("SetZhuXiao", "setZhuXiao") })
            rig.Host.Call(method, "Item", answer, "-1");
        rig.World.RunFrame();
        Assert.Equal(["setEmail(Hingeblade)", "setEmail(support)", "setPolicy(-1)", "setMoreGame(https://example.org/games)", "setZhuXiao(-1)"], item.Got);

        rig.Host.Call("MoreGame");
        rig.Host.Call("Policy");
        // Policy has no address in this configuration, so it starts nothing and the list holds the
        // games page alone.
        Assert.Equal(["https://example.org/games"], rig.Launcher.Started);
    }

    [Fact]
    public void Rewards_arrive_at_the_bridge_on_the_next_frame_unless_switched_off_and_ads_are_only_counted()
    {
        foreach (bool grant in new[] { true, false })
        {
            var rig = Make(PublisherConfig.Default with { GrantRewards = grant });
            int granted = 0;
            // The reward callback hangs on the ADSS instance belonging to this world, so it must
            // be set on that one before the ad is shown.
            var bridge = ADSS.Ins(rig.World);
            bridge.rewardCallback = () => granted++;
            bridge.ShowAD_JL();
            bridge.ShowCustomAd();
            bridge.ShowCustomAd();
            bridge.StartGame();
            // Still zero here: the reward waits for the next frame and does not come from inside
            // the ShowAD_JL call.
            Assert.Equal(0, granted);
            rig.World.RunFrame();
            Assert.Equal(grant ? 1 : 0, granted);
            // The two ShowCustomAd calls are counted under the host's method name, ShowAD_YS.
            Assert.Equal(2, rig.Host.AdCalls["ShowAD_YS"]);
            Assert.Empty(rig.Log.Entries);
        }
    }

    [Fact]
    public void Delete_data_asks_first_and_only_a_yes_clears_the_store_and_starts_afresh()
    {
        var dir = Directory.CreateTempSubdirectory("hb-delete").FullName;
        // Both passes share one folder, with the refusal first. Each pass writes the files again,
        // so the second starts from a full folder whatever the first left.
        foreach (bool yes in new[] { false, true })
        {
            var store = SettingsStore.Open(dir, new Log());
            store.SetInt("Coin", 40);
            store.SetFloat("BestTimeValue", 61.5f);
            store.Save();
            File.WriteAllText(Path.Combine(dir, "keep.txt"), "not ours to delete");
            // The runner's records, the best run's ghost and a kept replay are the player's data too.
            File.WriteAllText(Path.Combine(dir, "records.json"), "{}");
            File.WriteAllText(Path.Combine(dir, "best-run.ghost"), "");
            Directory.CreateDirectory(Path.Combine(dir, "runs"));
            File.WriteAllText(Path.Combine(dir, "runs", "run-20261225-010203.replay"), "");
            // Lies among the kept runs but lacks the run-date-time form of their names. Clearing
            // must pick files by name and may not empty the whole folder.
            File.WriteAllText(Path.Combine(dir, "runs", "mine.replay"), "not ours either");
            var rig = Make(PublisherConfig.Default, confirm: yes, settings: store);
            int restarts = 0;
            // DataCleared is the signal to start afresh; it must come once after a yes and not at
            // all after a no.
            rig.Host.DataCleared += () => restarts++;

            ADSS.Ins(rig.World).CleanPackageData();

            Assert.Equal(1, rig.Prompt.Asked);
            // Opening a second store reads what is on disk, not what the first holds in memory:
            // the two keys, Coin and BestTimeValue, remain after a no, and none after a yes.
            Assert.Equal(yes ? 0 : 2, SettingsStore.Open(dir, new Log()).Count);
            Assert.Equal(yes ? 1 : 0, restarts);
            Assert.True(File.Exists(Path.Combine(dir, "keep.txt")));
            Assert.True(File.Exists(Path.Combine(dir, "runs", "mine.replay")));
            foreach (var ours in new[] { "records.json", "best-run.ghost", Path.Combine("runs", "run-20261225-010203.replay") })
                Assert.Equal(!yes, File.Exists(Path.Combine(dir, ours)));
        }
    }

    [Theory]
    [InlineData(Language.English, true, "Delete my data", "Delete", "Cancel")]
    [InlineData(Language.English, false, "Delete my data", "Delete", "Cancel")]
    [InlineData(Language.Chinese, true, "删除我的数据", "删除", "取消")]
    [InlineData(Language.Chinese, false, "删除我的数据 / Delete my data", "删除 / Delete", "取消 / Cancel")] // readable without Chinese glyphs
    public void Delete_data_asks_in_the_games_language_and_adds_english_where_the_prompt_may_not_draw_chinese(Language language, bool drawsChinese, string title, string confirm, string cancel)
    {
        // The language is static state shared by the process. The finally block sets English
        // again, and the test collection keeps this class from running in parallel with others in
        // the same collection.
        Hingeblade.Presentation.Texts.SetLanguage(language);
        try
        {
            var rig = Make(PublisherConfig.Default, confirm: false, settings: SettingsStore.InMemory(), drawsChinese: drawsChinese);
            ADSS.Ins(rig.World).CleanPackageData();
            Assert.Equal(title, rig.Prompt.Texts[0]);
            Assert.Contains("Hingeblade", rig.Prompt.Texts[1], StringComparison.Ordinal);
            // The message must carry the English warning exactly when the title carries English.
            // The plain Chinese case expects neither, and the two-language case expects both.
            Assert.Equal(title.Contains("Delete", StringComparison.Ordinal), rig.Prompt.Texts[1].Contains("This cannot be undone.", StringComparison.Ordinal));
            Assert.Equal([confirm, cancel], rig.Prompt.Texts[2..]);
        }
        finally
        {
            Hingeblade.Presentation.Texts.SetLanguage(Language.English);
        }
    }

    [Fact]
    public void Exit_saves_and_quits()
    {
        var dir = Directory.CreateTempSubdirectory("hb-exit").FullName;
        var store = SettingsStore.Open(dir, new Log());
        var rig = Make(PublisherConfig.Default, settings: store);
        store.SetInt("Coin", 5);
        // The test itself does not call Save, so finding 5 in a freshly opened store shows that
        // GameExit wrote it.
        ADSS.Ins(rig.World).GameExit();
        Assert.True(rig.World.App.QuitRequested);
        Assert.Equal(5, SettingsStore.Open(dir, new Log()).GetInt("Coin"));
    }

    [Fact]
    public void An_answer_to_an_object_that_is_gone_is_dropped_with_a_warning()
    {
        var rig = Make(PublisherConfig.Default);
        var item = rig.World.CreateObject("Item");
        rig.Host.Call("SetPolicy", "Item", "setPolicy", "-1");
        // The order matters: the call is made while Item exists, and the object is destroyed
        // before the frame that would deliver the answer.
        item.Destroy();
        rig.World.RunFrame();
        rig.World.RunFrame();
        Assert.True(rig.Log.Contains(LogLevel.Warning, "no active object named 'Item'"));
    }
}
