using Hingeblade.Core;

namespace Hingeblade.Audio;

/// <summary>
/// Hands the music to the audio manager as each loop finishes rendering, so the first frame never waits for it.
/// The title theme that arrives after the title asked for it starts then, fading in as it would have.
/// </summary>
public sealed class MusicLoader : Behaviour
{
    public AudioManager? _audio;

    protected override void OnUpdate()
    {
        var a = _audio;
        if (a is null)
        {
            Enabled = false;
            return;
        }
        if (a._titleMusic is null && GameMusic.TitleIfReady is { } title)
        {
            a._titleMusic = title;
            bool onTitle = Main.Instance is { } main && main._state is Main.GameState.Loading or Main.GameState.Title;
            if (onTitle && a._bgmSource is { Clip: null }) a.CrossFadeMusic(title, 1f, 1f);
        }
        if (a._gameMusic is null && GameMusic.GameIfReady is { } game)
        {
            a._gameMusic = game;
            if (Main.Instance is { _state: Main.GameState.Game } && a._bgmSource is { Clip: null }) a.CrossFadeMusic(game, 1f, 1f);
        }
        a._winMusic ??= GameMusic.WinIfReady;
        a._loseMusic ??= GameMusic.LoseIfReady;
        a._ambientSound ??= GameMusic.AmbienceIfReady;
        if (a._titleMusic is not null && a._gameMusic is not null && a._winMusic is not null && a._loseMusic is not null && a._ambientSound is not null)
        {
            Enabled = false;
        }
    }
}
