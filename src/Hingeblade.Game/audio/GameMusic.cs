using Hingeblade.Engine.Audio;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Audio;

/// <summary>
/// The game's music loops, rendered once per process on worker threads: the title and climbing themes composed in
/// code, and the victory, defeat and cave ambience loops from the song text in the sound data. The title theme is
/// heard from the title's first frame: it is handed out while it is still being made, once its first second is.
/// </summary>
public static class GameMusic
{
    private static readonly Lazy<AudioClip> s_title = Start(RenderTitle);
    private static AudioClip? s_titleFilling;
    private static readonly Lazy<AudioClip> s_game = Start(MusicComposer.GameTheme);
    private static readonly Lazy<AudioClip> s_win = Start(() => FromText("sounds/win.txt"));
    private static readonly Lazy<AudioClip> s_lose = Start(() => FromText("sounds/lose.txt"));
    private static readonly Lazy<AudioClip> s_ambience = Start(() => FromText("sounds/ambience.txt"));

    public static AudioClip Title => s_title.Value;
    public static AudioClip Game => s_game.Value;
    public static AudioClip Win => s_win.Value;
    public static AudioClip Lose => s_lose.Value;
    public static AudioClip Ambience => s_ambience.Value;

    /// <summary>The clip if its render has finished (the title: once it can start playing), else null; never waits.</summary>
    public static AudioClip? TitleIfReady => Ready(s_title) ?? (Volatile.Read(ref s_titleFilling) is { ReadyCount: > 0 } filling ? filling : null);
    public static AudioClip? GameIfReady => Ready(s_game);
    public static AudioClip? WinIfReady => Ready(s_win);
    public static AudioClip? LoseIfReady => Ready(s_lose);
    public static AudioClip? AmbienceIfReady => Ready(s_ambience);

    /// <summary>
    /// The title theme once it can start playing, waiting up to <paramref name="timeout"/> for its first piece; null
    /// if it is still not there (the music loader hands it over later).
    /// </summary>
    public static AudioClip? TitleWithin(TimeSpan timeout)
    {
        SpinWait.SpinUntil(() => TitleIfReady is not null, timeout);
        return TitleIfReady;
    }

    public static IEnumerable<AudioClip> All => [Title, Game, Win, Lose, Ambience];

    /// <summary>Starts every render at once; reading a clip waits only for that one.</summary>
    public static void Preload()
    {
        foreach (var lazy in new[] { s_title, s_game, s_win, s_lose, s_ambience }) ThreadPool.QueueUserWorkItem(_ => _ = lazy.Value);
    }

    private static AudioClip RenderTitle()
    {
        var clip = MusicComposer.TitleThemeFilling(out var fill);
        Volatile.Write(ref s_titleFilling, clip);
        fill();
        return clip;
    }

    private static AudioClip? Ready(Lazy<AudioClip> lazy) => lazy.IsValueCreated ? lazy.Value : null;

    private static Lazy<AudioClip> Start(Func<AudioClip> render) => new(render, LazyThreadSafetyMode.ExecutionAndPublication);

    private static AudioClip FromText(string name) => SongText.Render(GameAssets.ReadText(name), name);
}
