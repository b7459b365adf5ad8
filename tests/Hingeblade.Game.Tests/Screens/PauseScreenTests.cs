/*
 * Drives the pause screen inside a PauseRig world, by key taps, scheduled pointer moves or direct
 * widget clicks, and then reads the state of the screen, audio, settings, display and stages. Each
 * test works on one rig at a time, and slides or restarts get stepped frames before their results
 * are read. StartRun comes before PauseNow wherever the outcome depends on a run being in
 * progress; without it the rig pauses over the title. The language, lap counts and chosen reset
 * stage are static and outlive a world, so some tests set or clear them on purpose.
 */
using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Storage;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Screens;
using Hingeblade.World;

namespace Hingeblade.Game.Tests.Screens;

public sealed class PauseScreenTests : IDisposable
{
    private PauseRig? _rig;
    private string? _dir;

    /// <summary>
    /// Builds a default rig on first read. A test that needs its own platform or settings store
    /// must assign _rig before it touches this property, or a default world is built first and then
    /// dropped without being disposed.
    /// </summary>
    private PauseRig Rig => _rig ??= new PauseRig();

    public void Dispose()
    {
        // The language is static, so a test that ends in Chinese would otherwise break the English
        // texts that later tests compare.
        Texts.SetLanguage(Language.English);
        _rig?.Dispose();
        // Only a test that stores to disk sets _dir. The folder goes after the rig, so the world
        // is shut down before its store's folder disappears.
        if (_dir is not null) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Escape_pauses_and_resumes_with_the_world_frozen_the_screen_sliding_and_two_host_calls()
    {
        Rig.StartRun();
        // Taken before the pause, so that equality 40 frames later shows the run clock stood
        // still, and a larger value after resuming shows it moving again.
        float played = Main.Instance!._playtime;
        Rig.Tap(KeyCode.Escape);
        Assert.True(Rig.Pause._isPaused);
        Assert.Equal(0f, Rig.World.Time.TimeScale);
        Assert.False(Rig.Pause._pauseButton!.ActiveSelf);
        Assert.True(Rig.Pause._unpauseButton!.ActiveSelf);

        Rig.Frames(40); // the slide runs on real time
        Assert.Equal(Rig.Screen._originalPos, Rig.Screen.Transform.LocalPosition);
        Assert.True(Rig.Screen._mainMenu!.GameObject.ActiveSelf);
        Assert.Equal(played, Main.Instance._playtime);

        // The larger count leaves time for the closing slide, because the screen object is
        // expected to be inactive afterwards.
        Rig.Tap(KeyCode.Escape, 40);
        Assert.False(Rig.Pause._isPaused);
        Assert.Equal(1f, Rig.World.Time.TimeScale);
        Assert.False(Rig.Screen.GameObject.ActiveSelf);
        Assert.True(Main.Instance._playtime > played);
        // Filters the recorded host calls to this one name, so other calls do not matter; one
        // pause and one resume together must give exactly two entries.
        Assert.Equal(["ShowAD_YS", "ShowAD_YS"], Rig.Host.Calls.Where(c => c == "ShowAD_YS"));
    }

    [Fact]
    public void The_language_buttons_switch_the_hud_the_open_page_and_the_hints_in_the_same_frame_and_the_choice_is_kept()
    {
        // One in-memory store serves both rigs of this test, so the second rig can find the choice
        // the first one made.
        var settings = SettingsStore.InMemory();
        _rig = new PauseRig(settings: settings);
        // Puts the lap count into the HUD line, which gives it two translated words to check.
        Main.Instance!.SaveShowLaps(true);
        Rig.StartRun();
        Rig.PauseNow();
        Rig.Screen.ShowSubmenu(PauseScreenBuilder.DisplayPage);
        Rig.Frames(30);
        var page = Rig.Screen._subMenus[PauseScreenBuilder.DisplayPage];
        var title = page.Transform.Find("Title")!.GameObject.GetComponent<UILabel>()!;
        var hud = Rig.World.Scenes.FindFirst<GameHUD>()!._playtimeText!._text!;
        var hints = new List<TutorialTrigger>();
        foreach (var root in Rig.World.Scenes.LoadedScenes.SelectMany(s => s.RootObjects)) root.GetComponentsInChildren(hints, includeInactive: true);
        // Picked while the texts are still English. First throws if no hint contains "to walk", so
        // rewording that hint fails here and not at the comparison below.
        var walkHint = hints.Select(h => h._text!._text!).First(l => l.Text.Contains("to walk", StringComparison.Ordinal));
        Assert.Equal("Display", title.Text);
        Assert.Contains("Laps: 1 - Total: ", hud.Text, StringComparison.Ordinal);
        Assert.Equal("A / D to walk", walkHint.Text);
        Assert.Equal("Left", Rig.Screen._swordLeft!.Text);

        // The labels are indexed by the numeric value of Language. The click runs its handlers
        // synchronously, so texts that were only refreshed by a frame update would still be
        // English in the assertions that follow.
        Button(Rig.Screen._languageLabels[(int)Language.Chinese]).InvokeClick();
        // No frame has passed.
        Assert.Equal("画面", title.Text);
        Assert.Contains("<pos=35%>圈数: 1 - 总计: ", hud.Text, StringComparison.Ordinal);
        Assert.Equal("A / D 行走", walkHint.Text);
        Assert.Equal("左", Rig.Screen._swordLeft!.Text);
        Assert.Equal(Rig.Screen._chosenLanguageColor, Rig.Screen._languageLabels[(int)Language.Chinese].Color);
        Assert.Equal("zh", settings.GetString(Texts.LANGUAGE_KEY));
        // A page that was closed during the switch opens in the new language.
        Rig.Screen.Back();
        Rig.Screen.ShowSubmenu(PauseScreenBuilder.ControlsPage);
        Assert.Equal("按键", Rig.Screen._subMenus[PauseScreenBuilder.ControlsPage].Transform.Find("Title")!.GameObject.GetComponent<UILabel>()!.Text);

        // A full restart and a new start both come back in Chinese.
        GameplayUtils.RestartGame(Rig.World, clearLaps: true);
        // Lets the restart run before the language is read again.
        Rig.Frames(5);
        Assert.Equal(Language.Chinese, Texts.Language);
        // Sets the static language back, so that Chinese in the next rig can only have come from
        // the shared store. Without this line the check would pass on the leftover static value
        // alone.
        Texts.SetLanguage(Language.English);
        _rig.Dispose();
        _rig = new PauseRig(settings: settings);
        Assert.Equal(Language.Chinese, Texts.Language);
        var prompt = Rig.World.Scenes.FindFirst<Main>()!._startLabel!._text!;
        Assert.Equal("按任意键开始", prompt.Text);
    }

    /// <summary>
    /// Goes exactly one level up, so it relies on the label being a direct child of the object that
    /// carries the UIButton.
    /// </summary>
    private static UIButton Button(UILabel label) => label.GameObject.Transform.Parent!.GameObject.GetComponent<UIButton>()!;

    [Fact]
    public void While_paused_the_player_keys_do_nothing_and_a_pad_start_resumes()
    {
        Rig.StartRun();
        Rig.PauseNow();
        // Kept for an identity check: a reset that rebuilt the scene would leave a different
        // instance in Main.Instance.
        var main = Main.Instance;
        bool keyboard = Rig.Player.useKeyboardInput;
        Rig.Tap(KeyCode.Alpha0, 3); // full reset
        Rig.Tap(KeyCode.H, 3);      // input mode
        Assert.Same(main, Main.Instance);
        Assert.Equal(keyboard, Rig.Player.useKeyboardInput);
        Assert.True(Rig.Pause._isPaused);

        Rig.Tap(KeyCode.JoystickButton6);
        Assert.False(Rig.Pause._isPaused);
    }

    /// <summary>
    /// The first tap closes the screen and the second reopens it while the main panel's slide
    /// towards hidden is still running. If that older slide could still finish, it would switch off
    /// the panel the reopened screen has just shown.
    /// </summary>
    [Fact]
    public void A_double_tap_of_escape_after_opening_a_page_still_opens_on_the_main_panel()
    {
        Rig.StartRun();
        Rig.PauseNow();
        Rig.Screen.ShowSubmenu(PauseScreenBuilder.ControlsPage); // the main panel starts sliding away
        Rig.Frames(2);
        Rig.Tap(KeyCode.Escape, 3);
        Rig.Tap(KeyCode.Escape, 3); // within 0.3 s, while that slide still runs
        // Runs well past the slide's end, so a late switch-off would have happened before the
        // panels are checked.
        Rig.Frames(60);

        Assert.True(Rig.Pause._isPaused);
        Assert.True(Rig.Screen._mainMenu!.GameObject.ActiveSelf, "the pause screen opened with no panel");
        Assert.False(Rig.Screen._subMenu!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The widgets raise their change handlers when code writes to them, and the pause state
    /// decides whether those handlers act. This test makes the writes unpaused; the next one makes
    /// similar writes paused and expects the opposite.
    /// </summary>
    [Fact]
    public void Values_set_by_code_while_not_paused_neither_click_nor_store()
    {
        var s = Rig.Screen;
        int shots = Rig.Shots;
        s._sfxSlider!.Value = 0.3f;
        s._musicSlider!.Value = 0.2f;
        // Each toggle is flipped from its current state, because writing the value it already has
        // might raise no change and would prove nothing.
        s._predictiveCameraToggle!.IsOn = !s._predictiveCameraToggle.IsOn;
        s._showLapCounterToggle!.IsOn = !s._showLapCounterToggle.IsOn;
        s._pauseOnFocusLossToggle!.IsOn = !s._pauseOnFocusLossToggle.IsOn;
        s._fullscreenToggle!.IsOn = !s._fullscreenToggle.IsOn;

        Assert.Equal(shots, Rig.Shots);
        Assert.Equal((1f, 1f), (Rig.Audio._globalSfxVolume, Rig.Audio._globalMusicVolume));
        Assert.True(CameraController.Instance!._isDynamic);
        // Asks whether the key exists and not what it holds, since a stored default would look the
        // same as nothing stored.
        foreach (var key in new[] { "SfxVol", "MusicVol", "CamPredictive", "LapCounter", DisplayOptions.PAUSE_ON_FOCUS_LOSS_KEY })
            Assert.False(Rig.World.Settings.HasKey(key), key);
        Assert.Empty(Rig.Display.Changes);
    }

    [Fact]
    public void Options_change_the_game_at_once_and_are_stored()
    {
        // Pausing is what makes the writes below count; the same kind of write is ignored while
        // the game runs.
        Rig.PauseNow();
        var s = Rig.Screen;
        int shots = Rig.Shots;
        s._musicSlider!.Value = 0.5f;
        // The music source plays at the slider value times a fixed scaler, so 0.5 on the slider is
        // half of GLOBAL_MUSIC_VOL_SCALER and not 0.5 itself.
        Assert.Equal(0.5f * AudioManager.GLOBAL_MUSIC_VOL_SCALER, Rig.Audio._bgmSource!.Volume, 5);
        s._predictiveCameraToggle!.IsOn = false;
        s._cameraShakeToggle!.IsOn = false;
        s._showMillisecondsToggle!.IsOn = true;
        s._showLapCounterToggle!.IsOn = true;
        s._vsyncToggle!.IsOn = false;
        s._pauseOnFocusLossToggle!.IsOn = false;
        Assert.Equal(shots + 6, Rig.Shots); // one click per toggle, none for the slider

        var store = Rig.World.Settings;
        Assert.Equal(0.5f, store.GetFloat("MusicVol"));
        Assert.False(CameraController.Instance!._isDynamic || CameraController.Instance._canCameraShake);
        Assert.True(Main.Instance!._showMilliseconds && Main.Instance._showLapCounter);
        // The fallback of -1 tells a missing key apart from a stored 0, which three of these five
        // options are expected to hold.
        Assert.Equal((0, 0, 1, 1, 0), (store.GetInt("CamPredictive", -1), store.GetInt("CamShake", -1), store.GetInt("Milliseconds", -1),
            store.GetInt("LapCounter", -1), store.GetInt(DisplayOptions.PAUSE_ON_FOCUS_LOSS_KEY, -1)));
        Assert.Equal(["vsync False"], Rig.Display.Changes);

        // The game speed moves in steps of 10 %, from 50 up.
        s._gameSpeedSlider!.Value = 0.73f;
        // 0.73 snaps to 0.7 and is stored as the whole percentage 70. The slider itself is moved
        // to the snapped value too, so its handle and its label agree.
        Assert.Equal((0.7f, 70, "70 %"), (Rig.World.Time.GameSpeed, store.GetInt(AssistOptions.GAME_SPEED_KEY), s._gameSpeedValue!.Text));
        Assert.Equal(0.7f, s._gameSpeedSlider.Value, 4);
        // Below the range: 0.2 is raised to the lowest speed, 0.5.
        s._gameSpeedSlider.Value = 0.2f;
        Assert.Equal((0.5f, "50 %"), (Rig.World.Time.GameSpeed, s._gameSpeedValue.Text));

        // The text size: every label lays out again at once, and the chosen button is marked in gold.
        s.SetTextSize(150);
        Assert.Equal((1.5f, 150), (Rig.World.UI.TextScale, store.GetInt(TextSizeOptions.TEXT_SIZE_KEY)));
        // The sizes have three labels, and 150 belongs to the last, so only that one carries the
        // chosen colour.
        Assert.Equal([false, false, true], s._textSizeLabels.Select(l => l.Color == s._chosenLanguageColor));
    }

    [Fact]
    public void The_frame_cap_counts_only_without_vertical_sync_and_steps_round_its_choices()
    {
        Rig.PauseNow();
        var s = Rig.Screen;
        s.ShowSubmenu(PauseScreenBuilder.DisplayPage);
        Rig.Frames(40);
        // Vertical sync starts on in this rig, so the cap button is disabled and shows no cap.
        Assert.False(s._frameCapButton!.Interactable);
        Assert.Equal("None", s._frameCapLabel!.Text);

        s._vsyncToggle!.IsOn = false;
        // Called directly so the button picks up the changed sync state without waiting for a
        // frame.
        s.UpdateDisplaySettings();
        Assert.True(s._frameCapButton.Interactable);
        var shown = new List<string>();
        // Starts at "None", so four clicks walk through the caps and the fifth wraps round to
        // "None" again, which reaches the display as a cap of 0.
        for (int i = 0; i < 5; i++)
        {
            s._frameCapButton.InvokeClick();
            shown.Add(s._frameCapLabel.Text);
        }
        Assert.Equal(["60", "120", "144", "240", "None"], shown);
        Assert.Equal(["vsync False", "cap 60", "cap 120", "cap 144", "cap 240", "cap 0"], Rig.Display.Changes);
    }

    [Fact]
    public void Volumes_reach_the_disk_on_resume_and_the_next_opening_shows_them()
    {
        // A real folder is needed here: opening a second store on the same path reads what was
        // written, where an in-memory store could only show its own values.
        _dir = Directory.CreateTempSubdirectory("hb-pause").FullName;
        _rig = new PauseRig(settings: SettingsStore.Open(_dir, new Log()));
        Rig.PauseNow();
        Rig.Screen._sfxSlider!.Value = 0.4f;
        Rig.Screen._musicSlider!.Value = 0.7f;
        Rig.Screen._masterSlider!.Value = 0.6f;
        // The master volume acts while the slider moves; only the writing to disk is checked after
        // the resume.
        Assert.Equal(0.6f, Rig.World.Audio.MasterVolume);
        Rig.Screen._soundInBackgroundToggle!.IsOn = true;
        Rig.Pause.Toggle();
        Rig.Frames(40);
        // Muting comes after the resume, and neither a frame nor another pause follows before the
        // store is reopened, so the toggle has to write its value by itself.
        Rig.World.Scenes.FindFirst<MuteButtonUI>()!.Toggle();

        var reopened = SettingsStore.Open(_dir, new Log());
        Assert.Equal((0.4f, 0.7f, 0.6f), (reopened.GetFloat("SfxVol"), reopened.GetFloat("MusicVol"), reopened.GetFloat("MasterVol")));
        Assert.Equal((1, 1), (reopened.GetInt("SoundInBackground"), reopened.GetInt("Mute")));
        // Plants a wrong value without raising the change handler. Finding 0.4 after the next
        // pause then shows that opening the screen reloads its sliders.
        Rig.Screen._sfxSlider.SetValueWithoutNotify(1f);
        Rig.PauseNow();
        Assert.Equal((0.4f, 0.7f, 0.6f), (Rig.Screen._sfxSlider.Value, Rig.Screen._musicSlider.Value, Rig.Screen._masterSlider.Value));
        Assert.True(Rig.Screen._soundInBackgroundToggle.IsOn);

        // The next launch starts muted, its speaker button showing it, at the stored master volume.
        _rig.Dispose();
        // Clears the static launch state, so the next rig begins as a newly started program would
        // and has only the folder to learn from.
        GameplayUtils.ResetLaunchState();
        _rig = new PauseRig(settings: SettingsStore.Open(_dir, new Log()));
        Assert.True(Rig.Audio._mute);
        // Muting disables the music source altogether, it does not just turn its volume down.
        Assert.False(Rig.Audio._bgmSource!.Enabled);
        Assert.True(Rig.World.Scenes.FindFirst<MuteButtonUI>()!._unmuteButton!.ActiveSelf);
        Assert.Equal(0.6f, Rig.World.Audio.MasterVolume);
    }

    [Fact]
    public void Dragging_the_effects_slider_is_silent_and_letting_go_plays_one_test_sound()
    {
        Rig.StartRun(); // on the title a click would start the run, with its own sound
        Rig.PauseNow();
        Rig.Audio._uiClickSfx = null;
        var bounds = Rig.Screen._sfxSlider!.Layout.ScreenBounds;
        float y = bounds.Y + bounds.Height / 2f;
        // Input is scheduled by frame number. The pointer reaches the slider at f, the button goes
        // down at f + 1, and the drags follow at f + 2 and f + 3, so the press lands on the slider
        // and the four frames run below cover the whole gesture.
        long f = Rig.Game.Runner.NextFrame;
        Rig.Input.MovePointer(f, new Vector2(bounds.X + bounds.Width * 0.8f, y)).Hold(f + 1, KeyCode.Mouse0);
        Rig.Input.MovePointer(f + 2, new Vector2(bounds.X + bounds.Width * 0.5f, y));
        Rig.Input.MovePointer(f + 3, new Vector2(bounds.X + bounds.Width * 0.25f, y));
        // Counted before any scheduled frame runs, so a sound on the press would be caught as well
        // as one during the drag.
        int shots = Rig.Shots;
        Rig.Frames(4);
        Assert.Equal(shots, Rig.Shots);
        // The pointer stopped a quarter of the way along the slider, which gives a volume of 0.25
        // to two decimals.
        Assert.Equal(0.25f, Rig.Audio._globalSfxVolume, 2);

        // NextFrame is now f + 4, so the single frame run next is the one that sees the release.
        Rig.Input.Release(Rig.Game.Runner.NextFrame, KeyCode.Mouse0);
        Rig.Frames(1);
        Assert.Equal(shots + 1, Rig.Shots);
    }

    [Fact]
    public void Stage_select_restarts_unpaused_as_practice_with_laps_cleared_and_the_button_coloured()
    {
        Rig.StartRun();
        // The laps and their time are set to non-zero values so that the later zeros show they
        // were cleared.
        Main._lapCount = 2;
        Main._totalLapTime = 50f;
        Rig.PauseNow();
        // Buttons count from 0, so index 3 is the fourth stage, labelled "4". With a run in
        // progress the click only opens the question, and s_resetStage changes after the confirm
        // click.
        Rig.Screen._stageSelectButtons[3].InvokeClick();
        Rig.Frames(3);
        Assert.True(Rig.Screen._confirm!.IsOpen); // a run is in progress: nothing is thrown away before the answer
        Assert.Equal(0, StageManager.s_resetStage);
        Rig.Screen._confirm._confirmButton!.InvokeClick();
        Rig.Frames(3);

        Assert.Equal(3, StageManager.s_resetStage);
        Assert.Equal((0, 0f), (Main._lapCount, Main._totalLapTime));
        Assert.False(Rig.Pause._isPaused);
        Assert.Equal(1f, Rig.World.Time.TimeScale);
        Rig.PauseNow();
        var buttons = Rig.Screen._stageSelectButtons;
        var green = Rig.Screen._activeResetStageColor;
        Assert.Equal([false, false, false, true, false], buttons.Select(b => b.GetComponent<UIImage>()!.Color == green));
        // Colour is not the only cue: the button is marked too, and in the colour-blind-safe set it is blue.
        Assert.Equal(["1", "2", "3", "▶4", "5"], buttons.Select(b => b.GameObject.GetComponentInChildren<UILabel>()!.Text));
        Rig.World.Settings.SetInt(RunnerPalette.COLOUR_SAFE_KEY, 1);
        // The colours are worked out as the screen opens, so it is closed and opened again for the
        // changed palette setting to show.
        Rig.Pause.Toggle();
        Rig.PauseNow();
        Assert.Equal(RunnerPalette.PracticeStage(Rig.World), buttons[3].GetComponent<UIImage>()!.Color);
        Assert.NotEqual(green, RunnerPalette.PracticeStage(Rig.World));
        // Restores the normal palette for the last check. In the colour-safe set a marked button
        // would not be green, so the search for green would pass even if a button were still
        // marked.
        Rig.World.Settings.SetInt(RunnerPalette.COLOUR_SAFE_KEY, 0);

        // Index 0 is the ordinary start and not practice, so afterwards no button may be marked.
        Rig.Screen._stageSelectButtons[0].InvokeClick();
        Rig.Frames(3);
        Rig.PauseNow();
        Assert.DoesNotContain(Rig.Screen._stageSelectButtons, b => b.GetComponent<UIImage>()!.Color == green);
    }

    [Theory]
    [InlineData(PlatformKind.Desktop, true)]
    [InlineData(PlatformKind.WebPlayer, false)]
    public void The_quit_button_is_hidden_only_in_a_web_player(PlatformKind platform, bool shown)
    {
        // Assigned before Rig is read, because the platform is handed over when the rig is built.
        _rig = new PauseRig(platform);
        Assert.Equal(shown, Rig.Screen._quitButton!.ActiveSelf);
    }

    [Fact]
    public void The_mute_button_switches_to_unmute_and_back_and_muting_silences_the_effects()
    {
        var mute = Rig.World.Scenes.FindFirst<MuteButtonUI>()!;
        mute._muteButton!.GetComponent<UIButton>()!.InvokeClick();
        Assert.True(Rig.Audio._mute);
        Assert.Equal((false, true), (mute._muteButton.ActiveSelf, mute._unmuteButton!.ActiveSelf));
        // Used as a probe for the effects: it plays a counted click unless muted. The totals are
        // absolute, so 0 here and 1 at the end also show that neither button's own click added a
        // sound.
        Rig.Screen.DoClickFeedback();
        Assert.Equal(0, Rig.Shots);

        mute._unmuteButton.GetComponent<UIButton>()!.InvokeClick();
        Assert.False(Rig.Audio._mute);
        Assert.Equal((true, false), (mute._muteButton.ActiveSelf, mute._unmuteButton.ActiveSelf));
        Rig.Screen.DoClickFeedback();
        Assert.Equal(1, Rig.Shots);
    }

    /// <summary>
    /// The three cases are: a run with the option on, which pauses; a run with it off, which does
    /// not; and the title with it on, where there is no running game to pause.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Losing_the_window_focus_pauses_a_running_game_when_the_option_is_on(bool running, bool optionOn, bool pauses)
    {
        // Writes the setting only to turn it off. The other cases leave the key unset and so also
        // check that the option is on by default.
        if (!optionOn) Rig.World.Settings.SetInt(DisplayOptions.PAUSE_ON_FOCUS_LOSS_KEY, 0);
        if (running) Rig.StartRun();
        Rig.World.Display.ReportFocus(false);
        Rig.World.Display.ReportFocus(true); // back before the next frame: the loss still counts
        Rig.Frames(1);
        Assert.Equal(pauses, Rig.Pause._isPaused);
    }

    [Fact]
    public void Keys_move_the_focus_step_sliders_open_pages_and_go_back()
    {
        Rig.PauseNow();
        var s = Rig.Screen;
        Assert.Same(s._masterSlider, Rig.World.UI.Selected); // the first widget has the focus as the screen opens
        Rig.Tap(KeyCode.DownArrow);
        Assert.Same(s._sfxSlider, Rig.World.UI.Selected);
        Rig.Tap(KeyCode.LeftArrow);
        // One key press moves the slider by a tenth, from 1 to 0.9.
        Assert.Equal(0.9f, Rig.Audio._globalSfxVolume, 4);
        Rig.Tap(KeyCode.DownArrow);
        Assert.Same(s._musicSlider, Rig.World.UI.Selected);
        Rig.Tap(KeyCode.RightArrow); // on a slider, left and right move the value, not the focus
        Assert.Same(s._musicSlider, Rig.World.UI.Selected);
        Rig.Tap(KeyCode.UpArrow);
        Assert.Same(s._sfxSlider, Rig.World.UI.Selected);

        s.ShowSubmenu(PauseScreenBuilder.ControlsPage);
        Rig.Frames(20);
        Rig.Tap(KeyCode.Return, 2); // the first binding button has the focus, and waits for its key...
        Assert.True(s.IsAssigning);
        Rig.Tap(KeyCode.DownArrow, 2); // ...which the arrow becomes, instead of moving the focus
        // While a binding waits, the next key is consumed as its value, even one that normally
        // navigates.
        Assert.Equal(KeyCode.DownArrow, Rig.Player._moveLeftKey);
        Assert.Equal("Down", s._moveLeft!.Text);

        // Backspace leaves the page first. Going back resumes the game only from the main panel,
        // as the next tap shows.
        Rig.Tap(KeyCode.Backspace, 20);
        Assert.False(s.IsInSubmenu);
        Assert.True(s._mainMenu!.GameObject.ActiveSelf);
        Rig.Tap(KeyCode.JoystickButton1); // B on the main panel resumes
        Assert.False(Rig.Pause._isPaused);
    }

    [Fact]
    public void The_focus_follows_the_panels_grid_comes_back_to_a_pages_opener_and_a_restart_asks_first()
    {
        Rig.StartRun();
        Rig.PauseNow();
        var s = Rig.Screen;
        var ui = Rig.World.UI;
        Rig.Tap(KeyCode.DownArrow, 2);
        Rig.Tap(KeyCode.DownArrow, 2);
        Rig.Tap(KeyCode.DownArrow, 2); // from the music slider to the first stage, not the one below the slider's middle
        Assert.Same(s._stageSelectButtons[0], ui.Selected);
        Rig.Tap(KeyCode.DownArrow, 2);
        // The opener is looked up by page, and the two steps right from here must end on the
        // Runners opener, so the test fixes the order of the row as well.
        var controls = s._pageOpeners[PauseScreenBuilder.ControlsPage]!;
        Assert.Same(controls, ui.Selected);
        Rig.Tap(KeyCode.RightArrow, 2);
        Rig.Tap(KeyCode.RightArrow, 2);
        var runners = s._pageOpeners[PauseScreenBuilder.RunnersPage]!;
        Assert.Same(runners, ui.Selected); // the page buttons in their row's order
        Rig.Tap(KeyCode.Return, 20);
        Assert.True(s.IsInSubmenu);
        Rig.Tap(KeyCode.JoystickButton1, 20); // B goes back, onto the button that opened the page
        Assert.False(s.IsInSubmenu);
        Assert.Same(runners, ui.Selected);

        Rig.Tap(KeyCode.UpArrow, 2);
        // Which stage lies above the Runners button is left open, but the button is remembered,
        // because closing the dialog must return the focus to it.
        var stage = ui.Selected;
        Assert.Contains(stage, s._stageSelectButtons);
        Rig.Tap(KeyCode.Return, 2);
        var confirm = s._confirm!;
        Assert.True(confirm.IsOpen);
        Assert.Same(confirm._keepButton, ui.Selected); // keeping the run is the default
        Rig.Tap(KeyCode.DownArrow, 2);
        Rig.Tap(KeyCode.Return, 2); // the arrows stay inside the dialog: this is still "keep playing"
        Assert.False(confirm.IsOpen);
        // The run goes on and no stage was chosen, so declining has changed nothing.
        Assert.Equal((Main.GameState.Game, 0), (Main.Instance!._state, StageManager.s_resetStage));
        Assert.Same(stage, ui.Selected);

        Rig.Tap(KeyCode.Return, 2);
        Rig.Tap(KeyCode.Backspace, 2); // back answers "keep playing" too
        Assert.False(confirm.IsOpen);
        Assert.True(Rig.Pause._isPaused);
        // Return works again at once because the focus is back on the stage button. Right then
        // moves from keeping the run to confirming, and the last Return answers.
        Rig.Tap(KeyCode.Return, 2);
        Rig.Tap(KeyCode.RightArrow, 2);
        Rig.Tap(KeyCode.Return, 3);
        // Zero would mean the first stage, so this also needs the step up from Runners to have
        // landed on a later button.
        Assert.NotEqual(0, StageManager.s_resetStage);
    }
}
