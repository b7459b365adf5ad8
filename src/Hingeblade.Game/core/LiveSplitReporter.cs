using System.Globalization;
using System.Runtime.CompilerServices;
using Hingeblade.Engine.Services;
using Hingeblade.Screens;

namespace Hingeblade.Core;

/// <summary>
/// Drives a LiveSplit Server on this machine when the runner switches it on: the timer starts with the run, each
/// stage is a split, a full reset resets, a pause pauses game time, and game time is set to the in-game clock at
/// every split and pause, so the split timer follows the game rather than the wall clock. Host and port come from
/// the settings ("LiveSplitHost", "LiveSplitPort"; localhost:16834 by default).
/// </summary>
public sealed class LiveSplitReporter : Behaviour
{
    public const string HOST_KEY = "LiveSplitHost";
    public const string PORT_KEY = "LiveSplitPort";
    public const string DEFAULT_HOST = "localhost";
    public const int DEFAULT_PORT = 16834;

    // One connection for the whole session: a restart makes a new game loop, not a new link.
    private static readonly ConditionalWeakTable<GameWorld, LineCommandLink> s_links = new();

    private bool _paused;

    /// <summary>Replaces the link of a world (tests point it at their own server).</summary>
    public static void UseLink(GameWorld world, LineCommandLink link) => s_links.AddOrUpdate(world, link);

    private LineCommandLink? Link()
    {
        // A replay is someone's file: it never gets to open a connection, whatever its settings say.
        if (World.IsReplay || !RunnerOptionsUI.LiveSplitOn(World)) return null;
        return s_links.GetValue(World, w =>
        {
            string host = w.Settings.GetString(HOST_KEY, DEFAULT_HOST);
            int port = w.Settings.GetInt(PORT_KEY, DEFAULT_PORT);
            if (port is <= 0 or > 65535) port = DEFAULT_PORT;
            return new LineCommandLink(host, port, w.Log);
        });
    }

    protected override void OnCreate()
    {
        EventManager.onGameStarted.Register(OnRunStarted);
        RunEvents.onSplit.Register(OnSplit);
        RunEvents.onRunFinished.Register(OnRunFinished);
        RunEvents.onRunReset.Register(OnRunReset);
    }

    protected override void OnDestroy()
    {
        EventManager.onGameStarted.Unregister(OnRunStarted);
        RunEvents.onSplit.Unregister(OnSplit);
        RunEvents.onRunFinished.Unregister(OnRunFinished);
        RunEvents.onRunReset.Unregister(OnRunReset);
    }

    private void OnRunStarted()
    {
        if (Link() is not { } link) return;
        _paused = false;
        link.Send("reset");
        link.Send("initgametime");
        link.Send("starttimer");
        link.Send("setgametime " + GameTime(0f));
    }

    private void OnSplit(int index, float time, float delta, SplitStanding standing)
    {
        // The last stage is split when the run ends, at the run's time.
        if (StageManager.Instance?.isLastStage ?? true) return;
        if (Link() is not { } link) return;
        link.Send("setgametime " + GameTime(time));
        link.Send("split");
    }

    private void OnRunFinished(RunRecord run, bool isBest)
    {
        if (Link() is not { } link) return;
        link.Send("setgametime " + GameTime(run.Time));
        link.Send("split");
    }

    private void OnRunReset()
    {
        if (Link() is not { } link) return;
        link.Send("reset");
    }

    protected override void OnUpdate()
    {
        var main = Main.Instance;
        if (main is null || main._state != Main.GameState.Game) return;
        bool paused = Time.TimeScale == 0f;
        if (paused == _paused) return;
        _paused = paused;
        if (Link() is not { } link) return;
        if (paused)
        {
            link.Send("setgametime " + GameTime(main._playtime));
            link.Send("pausegametime");
        }
        else
        {
            link.Send("unpausegametime");
        }
    }

    /// <summary>"0:03:41.233": hours, minutes, seconds and thousandths, as the server reads a time.</summary>
    public static string GameTime(float seconds)
    {
        long ms = (long)Math.Round(Math.Max(0f, seconds) * 1000.0, MidpointRounding.AwayFromZero);
        return string.Create(CultureInfo.InvariantCulture, $"{ms / 3600000}:{ms / 60000 % 60:D2}:{ms / 1000 % 60:D2}.{ms % 1000:D3}");
    }
}
