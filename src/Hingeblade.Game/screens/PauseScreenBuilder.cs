/*
 * Builds the pause canvas of the base scene and connects its controls to the components that act
 * on them. Build makes the screen first, then the pad notes and corner buttons, and ends with the
 * PauseButtonUI whose Toggle opens and closes that screen. Inside BuildScreen the page builders
 * leave their controls in a shared Refs object, from which PauseScreenUI is filled and the events
 * are attached. Much of this is matched by position: pages, toggles, keys, languages and text
 * sizes are lists whose order has to agree between the method that fills them and the one that
 * reads them.
 */
using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Tweening;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation.Art;
using Hingeblade.Presentation;
using Hingeblade.Publishing;
using static Hingeblade.Screens.StoneWidgets;

namespace Hingeblade.Screens;

/// <summary>
/// The pause button, the mute pair and the pause and settings screen of the base scene: a stone panel with the
/// volumes, options and stage select, and sub-menu pages for the controls, the display and the credits.
/// </summary>
public static class PauseScreenBuilder
{
    /// <summary>The pages of the sub-menu, in the order <see cref="PauseScreenUI.ShowSubmenu"/> counts them.</summary>
    public const int ControlsPage = 0, DisplayPage = 1, CreditsPage = 2, RunnersPage = 3, MapsPage = 4, PadPage = 5;

    private const float Px = StoneWidgets.Px;
    /// <summary>
    /// Also written out in OnlinePagesBuilder and PadPageBuilder, whose pages fill this panel. The
    /// three must stay equal, and the fixed positions in the page builders assume them.
    /// </summary>
    private static readonly Vector2 PanelSize = new(900f, 580f);

    public const string Credits = "@credits.text";

    private static Color Text => GameArt.Palette['h'];
    private static Color Gold => GameArt.Palette['Y'];
    private static Color Muted => GameArt.Palette['L'];

    /// <summary>
    /// Returns the switch rather than the screen, since pausing goes through PauseButtonUI.Toggle,
    /// which keeps the flag, the buttons and the screen in step.
    /// </summary>
    public static PauseButtonUI Build(SceneBuildContext ctx)
    {
        // Above the fader: a pause during a fade must not sit behind the black.
        var canvas = UIBuilder.Canvas(ctx, "Pause", sortOrder: 110);
        var screen = BuildScreen(ctx, canvas.Transform);
        PadNoteBuilder.Build(ctx, canvas.Transform);
        canvas.AddComponent<CursorHider>();

        var corner = UIBuilder.Placed(ctx, "Corner Buttons", canvas.Transform, new Vector2(1f, 1f), new Vector2(150f, 64f), new Vector2(-16f, -16f));
        var pauseButton = IconButton(ctx, corner.Transform, "Pause Button", "icon_pause", new Vector2(86f, 0f));
        // Lies exactly on the pause button. PauseButtonUI.UpdateButtons shows one of the two
        // according to the paused flag, so the player finds both in the same spot.
        var resumeButton = IconButton(ctx, corner.Transform, "Resume Button", "icon_resume", new Vector2(86f, 0f));
        var muteButton = IconButton(ctx, corner.Transform, "Mute Button", "icon_unmute", Vector2.Zero);
        var unmuteButton = IconButton(ctx, corner.Transform, "Unmute Button", "icon_mute", Vector2.Zero);
        var mute = corner.AddComponent<MuteButtonUI>(m =>
        {
            m._muteButton = muteButton.GameObject;
            m._unmuteButton = unmuteButton.GameObject;
        });
        // Both buttons of the pair run the same toggle; which one is clicked does not choose the
        // direction.
        muteButton.Click += mute.Toggle;
        unmuteButton.Click += mute.Toggle;

        var pause = canvas.AddComponent<PauseButtonUI>(p =>
        {
            p._pauseButton = pauseButton.GameObject;
            p._unpauseButton = resumeButton.GameObject;
            p._pauseScreen = screen;
        });
        // As with the mute pair, Toggle flips the current flag, so these two clicks cannot ask for
        // a particular state.
        pauseButton.Click += pause.Toggle;
        resumeButton.Click += pause.Toggle;
        return pause;
    }

    /// <summary>
    /// Works in three steps that cannot be swapped: build the parts and collect their controls in
    /// Refs, create PauseScreenUI from them, then attach the events, whose handlers need that
    /// component.
    /// </summary>
    private static PauseScreenUI BuildScreen(SceneBuildContext ctx, Transform canvas)
    {
        var root = UIBuilder.Stretched(ctx, "Pause Screen", canvas);
        // A veil over the game; it also keeps clicks from reaching the on-screen controls below.
        var veil = UIBuilder.Stretched(ctx, "Veil", root.Transform);
        var veilImage = veil.AddComponent<UIImage>(i => i.Color = GameArt.Palette['k'].WithAlpha(0.6f));
        veil.AddComponent<ScreenVeil>(v => v._image = veilImage);
        var panel = UIBuilder.Placed(ctx, "Panel", root.Transform, new Vector2(0.5f, 0.5f), PanelSize);
        panel.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        Sliced(panel, "ui_panel");

        var refs = new Refs();
        var mainMenu = BuildMainMenu(ctx, panel.Transform, refs);
        // Leaves to the opposite side from the main menu, which goes to -1.8, so one slides out
        // one way while the other comes in from the other side.
        var subMenu = Slide(ctx, panel.Transform, "Sub Menu", new Vector3(1.8f, 0f, 0f));
        // The position in this list is the page number, so the entries must follow ControlsPage to
        // PadPage, 0 to 5. A new page belongs at the end, or the constants must move with it.
        var pages = new List<GameObject>
        {
            BuildControlsPage(ctx, subMenu.Transform, refs),
            BuildDisplayPage(ctx, subMenu.Transform, refs),
            BuildCreditsPage(ctx, subMenu.Transform),
        };
        // Kept in a local because the leaderboard buttons are added to this page further down.
        var runners = BuildRunnersPage(ctx, subMenu.Transform);
        pages.Add(runners);
        pages.Add(MapsPageBuilder.Build(ctx, subMenu.Transform, PanelSize.X));
        pages.Add(PadPageBuilder.Build(ctx, subMenu.Transform));
        // Comes after the six numbered pages, as it takes the next free indices, 6 and 7. The
        // height of 300 puts its buttons under the last runners switch, whose row starts at 244
        // and is 40 high.
        var online = OnlinePagesBuilder.Build(ctx, subMenu.Transform, runners.Transform, 300f, pages);
        // Belongs to the sub-menu and not to a page, so one button serves them all. Each page has
        // to leave the area from x 350 to 550 at y 494 free for it.
        var back = TextButton(ctx, subMenu.Transform, "Back", "@pause.back", new Vector2(350f, 494f), new Vector2(200f, 50f));

        var ui = root.AddComponent<PauseScreenUI>(s =>
        {
            s._transitionInTime = 0.45f;
            s._transitionInEase = Ease.OutCubic;
            s._transitionOutTime = 0.35f;
            s._transitionOutEase = Ease.InCubic;
            s._versionText = refs.Version;
            s._mainMenu = mainMenu;
            s._subMenu = subMenu;
            s._subMenus = pages;
            s._quitButton = refs.Quit;
            s._assignIndicatorColor = GameArt.Palette['R'];
            s._defaultKeyColor = Text;
            // Indices follow the actions array in BuildControlsPage: walk left and right, sword
            // left and right, checkpoint, full reset, interact.
            s._moveLeft = refs.Keys[0];
            s._moveRight = refs.Keys[1];
            s._swordLeft = refs.Keys[2];
            s._swordRight = refs.Keys[3];
            s._checkpoint = refs.Keys[4];
            s._fullReset = refs.Keys[5];
            s._interact = refs.Keys[6];
            s._assignPrompt = refs.AssignPrompt;
            s._sfxSlider = refs.Sfx;
            s._musicSlider = refs.Music;
            s._masterSlider = refs.Master;
            s._soundInBackgroundToggle = refs.BackgroundSound;
            s._gameSpeedSlider = refs.GameSpeed;
            s._gameSpeedValue = refs.GameSpeedValue;
            // Indices follow the names array in BuildMainMenu; reordering that array without these
            // lines would tie a switch to the wrong option.
            s._predictiveCameraToggle = refs.Toggles[0];
            s._cameraShakeToggle = refs.Toggles[1];
            s._showMillisecondsToggle = refs.Toggles[2];
            s._showBestTimeToggle = refs.Toggles[3];
            s._showLapCounterToggle = refs.Toggles[4];
            s._fullscreenToggle = refs.Fullscreen;
            s._vsyncToggle = refs.VSync;
            s._frameCapButton = refs.FrameCap;
            // The frame cap button is built without a caption, so its label, the first child, is
            // handed over separately to be written to.
            s._frameCapLabel = refs.FrameCap!.GameObject.Transform.Children[0].GameObject.GetComponent<UILabel>();
            s._pauseOnFocusLossToggle = refs.FocusPause;
            s._keyBindSfx = SoundBank.Clip("key_bound");
            s._restoreDefaultSfx = SoundBank.Clip("defaults_restored");
            s._sfxTestClips = SoundBank.Variants("volume_test");
            s._sfxTestClipVolume = 0.8f;
            s._activeResetStageColor = GameArt.Palette['l'];
            s._stageSelectButtons = refs.Stages;
            s._languageLabels = refs.LanguageLabels;
            s._chosenLanguageColor = Gold;
            s._textSizeLabels = refs.TextSizeLabels;
        });
        // One opener per page, in page order and not in the order of the buttons on screen:
        // Runners stands third in the row but is page 3, after Credits. The pad page's opener is
        // on the controls page.
        ui._pageOpeners = [refs.ControlsButton, refs.DisplayButton, refs.CreditsButton, refs.RunnersButton, refs.MapsButton, refs.PadButton];
        // The pad page is reached from the controls page and not from the main menu, so it is
        // entered here with that page as its parent.
        ui._pageParents[PadPage] = ControlsPage;
        refs.PadButton!.Click += () => ui.ShowPage(PadPage);
        // Attached to the root, so the dialog does not slide away with the main menu or the
        // sub-menu.
        ui._confirm = ConfirmDialogBuilder.Build(ctx, root.Transform);
        // Escape is the pause key itself (the player controller reads it); Backspace and B go back a page or resume.
        var focus = StoneWidgets.Focus(ctx, root, refs.Master, () =>
        {
            if (ui.IsInSubmenu) ui.Back();
            else PauseButtonUI.Instance?.Toggle();
        });
        // If the focus took Escape as well, one press on the main menu would toggle twice and
        // leave the game as it was.
        focus._escapeGoesBack = false;
        // Asked anew through a function because the answer changes as pages open: the focus may
        // move only among the controls of the part that is showing.
        focus._scope = () => ui.IsInSubmenu ? subMenu.Transform : mainMenu.Transform;
        // Counts as closed while a key is being assigned, so the key pressed for the binding is
        // not also taken as a move or a click.
        focus._isOpen = () => PauseButtonUI.Instance is { _isPaused: true } && !ui.IsAssigning;
        LinkMainMenu(refs);

        refs.Sfx!.ValueChanged += ui.SetSFXVolume;
        refs.Sfx.DragEnded += ui.OnSfxSliderDragEnd;
        refs.Music!.ValueChanged += ui.SetMusicVolume;
        refs.Master!.ValueChanged += ui.SetMasterVolume;
        refs.BackgroundSound!.ValueChanged += ui.SetSoundInBackground;
        refs.GameSpeed!.ValueChanged += ui.SetGameSpeed;
        // The same order as the toggle fields above: camera, shake, milliseconds, best time, lap
        // counter.
        refs.Toggles[0].ValueChanged += ui.SetPredictiveCamera;
        refs.Toggles[1].ValueChanged += ui.SetCameraShake;
        refs.Toggles[2].ValueChanged += ui.SetShowMilliseconds;
        refs.Toggles[3].ValueChanged += ui.SetShowBestTime;
        refs.Toggles[4].ValueChanged += ui.SetShowLapCounter;
        refs.Fullscreen!.ValueChanged += ui.SetFullscreen;
        refs.VSync!.ValueChanged += ui.SetVSync;
        refs.FrameCap!.Click += ui.NextFrameCap;
        refs.FocusPause!.ValueChanged += ui.SetPauseOnFocusLoss;
        for (int i = 0; i < refs.Stages.Count; i++)
        {
            // A copy for each pass, because the loop variable is shared by all the handlers and
            // would read as the number of stages by the time of a click. Stages count from 0, so
            // the button captioned 1 asks for stage 0.
            int stage = i;
            refs.Stages[i].Click += () => ui.AskStageSelect(stage);
        }
        refs.ControlsButton!.Click += () => ui.ShowSubmenu(ControlsPage);
        refs.DisplayButton!.Click += () => ui.ShowSubmenu(DisplayPage);
        refs.CreditsButton!.Click += () => ui.ShowSubmenu(CreditsPage);
        refs.RunnersButton!.Click += () => ui.ShowSubmenu(RunnersPage);
        refs.MapsButton!.Click += () => ui.ShowSubmenu(MapsPage);
        // These two pages have no constants; the record returned by OnlinePagesBuilder.Build
        // remembers their indices and can connect them now that the screen exists.
        online.Wire(ui);
        refs.QuitButton!.Click += ui.AskQuit;
        refs.SiteButton!.Click += () => ui.OpenSite(GameplayUtils.MAKER_URL);
        back.Click += ui.Back;
        // Matched by index with the buttons made from the actions array in BuildControlsPage. An
        // entry added only here would run past the end of KeyButtons; one added only there would
        // give a button that does nothing.
        Action[] assign = [ui.AssignMoveLeft, ui.AssignMoveRight, ui.AssignSwordLeft, ui.AssignSwordRight, ui.AssignCheckpoint, ui.AssignFullReset, ui.AssignInteract];
        for (int i = 0; i < assign.Length; i++) refs.KeyButtons[i].Click += assign[i];
        refs.RestoreButton!.Click += ui.RestoreDefaultMapping;
        for (int i = 0; i < refs.TextSizeButtons.Count; i++)
        {
            // BuildDisplayPage made the buttons by walking the same Sizes array, so index i gives
            // the percentage written on button i.
            int percent = TextSizeOptions.Sizes[i];
            refs.TextSizeButtons[i].Click += () => ui.SetTextSize(percent);
        }
        for (int i = 0; i < refs.LanguageButtons.Count; i++)
        {
            // The button index is cast to the enum, so the languages array in BuildDisplayPage has
            // to list the languages in the order of Language.
            var language = (Language)i;
            refs.LanguageButtons[i].Click += () => ui.SetLanguage(language);
        }
        return ui;
    }

    /// <summary>
    /// Where the panel's geometry would guess wrong: the row of stage buttons is entered at its first button from the
    /// music slider above it and left back to it, and the first page button leads up to the first stage.
    /// </summary>
    private static void LinkMainMenu(Refs refs)
    {
        // The links below use the first stage button, which does not exist when the list is empty.
        if (refs.Stages.Count == 0) return;
        refs.Music!.GameObject.AddComponent<FocusLinks>(l => l._down = refs.Stages[0]);
        foreach (var stage in refs.Stages) stage.GameObject.AddComponent<FocusLinks>(l => l._up = refs.Music);
        refs.ControlsButton!.GameObject.AddComponent<FocusLinks>(l => l._up = refs.Stages[0]);
        // Quit is the only control in the main menu's bottom row, with nothing but text to its
        // left, so both up and left lead to the website button above it.
        refs.QuitButton!.GameObject.AddComponent<FocusLinks>(l => { l._up = refs.SiteButton; l._left = refs.SiteButton; });
    }

    /// <summary>
    /// Carries controls from the page builders to BuildScreen, for the length of one build. The
    /// nullable fields are filled by BuildMainMenu, BuildControlsPage and BuildDisplayPage, and
    /// BuildScreen reads them as present, so it has to call all three first.
    /// </summary>
    private sealed class Refs
    {
        public TextUI? Version;
        public UILabel? AssignPrompt;
        public GameObject? Quit;
        public UISlider? Sfx, Music, Master, GameSpeed;
        public UILabel? GameSpeedValue;
        public readonly List<UIToggle> Toggles = new();
        public UIToggle? Fullscreen, VSync, FocusPause, BackgroundSound;
        public UIButton? FrameCap;
        /// <summary>
        /// Buttons and labels are added in the same pass, so equal indices belong together; the
        /// index is also the Language value.
        /// </summary>
        public readonly List<UIButton> LanguageButtons = new();
        public readonly List<UILabel> LanguageLabels = new();
        public readonly List<UIButton> TextSizeButtons = new();
        public readonly List<UILabel> TextSizeLabels = new();
        public readonly List<UIButton> Stages = new();
        /// <summary>
        /// Runs parallel to KeyButtons: entry i of both belongs to action i of the controls page.
        /// </summary>
        public readonly List<UILabel> Keys = new();
        public readonly List<UIButton> KeyButtons = new();
        public UIButton? ControlsButton, DisplayButton, RunnersButton, CreditsButton, MapsButton, QuitButton, SiteButton, RestoreButton, PadButton;
    }

    /// <summary>
    /// Lays the menu out in two columns, sound and stages from x 50 and options from x 480, above a
    /// row of page buttons. Everything that needs an event or a value later goes into refs; the
    /// labels that never change do not.
    /// </summary>
    private static BaseScreenUI BuildMainMenu(SceneBuildContext ctx, Transform panel, Refs refs)
    {
        var menu = Slide(ctx, panel, "Main Menu", new Vector3(-1.8f, 0f, 0f));
        var t = menu.Transform;
        Label(ctx, t, "Title", "@pause.title", new Vector2(0f, 28f), new Vector2(PanelSize.X, 60f), 46f, Gold, HorizontalAlignment.Center);

        Label(ctx, t, "Volume Heading", "@pause.sound", new Vector2(50f, 96f), new Vector2(400f, 36f), 28f, Gold);
        Label(ctx, t, "Master Label", "@pause.master", new Vector2(50f, 136f), new Vector2(150f, 36f), LabelSize, Text);
        refs.Master = Slider(ctx, t, "Master Slider", new Vector2(190f, 140f), 230f);
        Label(ctx, t, "Effects Label", "@pause.effects", new Vector2(50f, 178f), new Vector2(150f, 36f), LabelSize, Text);
        refs.Sfx = Slider(ctx, t, "Effects Slider", new Vector2(190f, 182f), 230f);
        Label(ctx, t, "Music Label", "@pause.music", new Vector2(50f, 220f), new Vector2(150f, 36f), LabelSize, Text);
        refs.Music = Slider(ctx, t, "Music Slider", new Vector2(190f, 224f), 230f);

        Label(ctx, t, "Stage Heading", "@pause.practice", new Vector2(50f, 264f), new Vector2(400f, 36f), 28f, Gold);
        // The screen shows as many as the running level has; a restart builds the base scene before the level.
        int stages = Math.Max(PauseScreenUI.DEFAULT_STAGE_COUNT, StageManager.Instance?._stages.Length ?? 0);
        // Shrinks the step so the row fits its 380 units. Five stages would get 76 each and are
        // held at 74; ten get 38, with buttons 26 wide, and the last ends at x 418.
        float step = Math.Min(74f, 380f / Math.Max(1, stages));
        for (int i = 0; i < stages; i++)
        {
            // The button is 12 narrower than the step, which is the gap to its neighbour. The
            // caption counts from 1, while the place in refs.Stages counts from 0.
            var b = TextButton(ctx, t, $"Stage {i + 1}", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(50f + i * step, 302f), new Vector2(step - 12f, 56f));
            refs.Stages.Add(b);
        }
        Label(ctx, t, "Stage Hint", "@pause.practice_hint", new Vector2(50f, 364f), new Vector2(400f, 30f), 17f, Muted);

        Label(ctx, t, "Options Heading", "@pause.options", new Vector2(480f, 96f), new Vector2(400f, 36f), 28f, Gold);
        // Names and texts pair up by index, and BuildScreen reads the resulting toggles by the
        // same index, so a new option goes at the end of both arrays.
        string[] names = ["Predictive camera", "Camera shake", "Show milliseconds", "Show best time", "Show lap counter"];
        string[] texts = ["@pause.predictive_camera", "@pause.camera_shake", "@pause.show_milliseconds", "@pause.show_best_time", "@pause.show_lap_counter"];
        for (int i = 0; i < names.Length; i++)
        {
            // Five rows at steps of 48 run from 140 to 332, which leaves 380, the next step, for
            // the game speed. A sixth option would land on it.
            float y = 140f + i * 48f;
            Label(ctx, t, names[i] + " Label", texts[i], new Vector2(480f, y), new Vector2(280f, 40f), LabelSize, Text);
            refs.Toggles.Add(Toggle(ctx, t, names[i], new Vector2(786f, y + 4f)));
        }

        // The assist: a slower game, kept as practice.
        Label(ctx, t, "Game Speed Label", "@pause.game_speed", new Vector2(480f, 380f), new Vector2(170f, 36f), LabelSize, Text);
        refs.GameSpeed = Slider(ctx, t, "Game Speed Slider", new Vector2(640f, 384f), 118f);
        // The slider works in fractions of normal speed while the options are in percent; dividing
        // by 100f keeps the decimals even where the percentages are whole numbers.
        refs.GameSpeed.MinValue = AssistOptions.MinPercent / 100f;
        refs.GameSpeed.KeyStep = AssistOptions.StepPercent / 100f;
        refs.GameSpeedValue = Label(ctx, t, "Game Speed Value", "100 %", new Vector2(786f, 380f), new Vector2(70f, 36f), LabelSize, Text, HorizontalAlignment.Right);

        // The row is full: five buttons of 126 at steps of 134, then one of 130 from 720 to 850,
        // which mirrors the left margin of 50. Another button means narrowing these.
        refs.ControlsButton = TextButton(ctx, t, "Controls", "@pause.controls", new Vector2(50f, 420f), new Vector2(126f, 54f));
        refs.DisplayButton = TextButton(ctx, t, "Display", "@pause.display", new Vector2(184f, 420f), new Vector2(126f, 54f));
        refs.RunnersButton = TextButton(ctx, t, "Runners", "@pause.runners", new Vector2(318f, 420f), new Vector2(126f, 54f));
        refs.MapsButton = TextButton(ctx, t, "Maps", "@pause.maps", new Vector2(452f, 420f), new Vector2(126f, 54f));
        refs.CreditsButton = TextButton(ctx, t, "Credits", "@pause.credits", new Vector2(586f, 420f), new Vector2(126f, 54f));
        refs.SiteButton = TextButton(ctx, t, "Website", "@pause.website", new Vector2(720f, 420f), new Vector2(130f, 54f));
        refs.QuitButton = TextButton(ctx, t, "Quit", "@pause.quit", new Vector2(656f, 494f), new Vector2(194f, 50f));
        // Kept a second time as an object for PauseScreenUI's _quitButton; the click and the focus
        // links use the button itself.
        refs.Quit = refs.QuitButton.GameObject;
        Label(ctx, t, "Resume Hint", "@pause.resume_hint", new Vector2(50f, 502f), new Vector2(300f, 36f), 20f, Muted);
        var version = Label(ctx, t, "Version", "@pause.version", new Vector2(330f, 502f), new Vector2(300f, 36f), 20f, Muted, HorizontalAlignment.Right);
        // Added to the label's own object, because the screen's _versionText field takes a TextUI
        // and not the label.
        refs.Version = version.GameObject.AddComponent<TextUI>();
        return menu;
    }

    /// <summary>
    /// Makes one button per action with an empty caption and passes its label on through refs, so
    /// that PauseScreenUI has the labels for the key names. The hint line is shared too, as the
    /// prompt during an assignment.
    /// </summary>
    private static GameObject BuildControlsPage(SceneBuildContext ctx, Transform frame, Refs refs)
    {
        var page = Page(ctx, frame, "Controls Page", "@pause.controls");
        var t = page.Transform;
        refs.AssignPrompt = Label(ctx, t, "Hint", "@controls.hint", new Vector2(0f, 90f), new Vector2(PanelSize.X, 30f), 19f, Muted, HorizontalAlignment.Center);
        // This order is relied on twice in BuildScreen, by the Keys indices and by the assign
        // array; change all three together.
        string[] actions = ["Walk left", "Walk right", "Sword left", "Sword right", "Checkpoint", "Full reset", "Interact"];
        string[] texts = ["@controls.walk_left", "@controls.walk_right", "@controls.sword_left", "@controls.sword_right", "@controls.checkpoint", "@controls.full_reset", "@controls.interact"];
        for (int i = 0; i < actions.Length; i++)
        {
            // The first four actions fill the left column and the rest start again at the top of
            // the right one. Index 5, the full reset, becomes column 1, row 1, at x 470 and y 204.
            int column = i < 4 ? 0 : 1, row = i < 4 ? i : i - 4;
            float x = column == 0 ? 50f : 470f, y = 140f + row * 64f;
            Label(ctx, t, actions[i] + " Label", texts[i], new Vector2(x, y + 6f), new Vector2(190f, 40f), LabelSize, Text);
            var button = TextButton(ctx, t, actions[i], "", new Vector2(x + 190f, y), new Vector2(190f, 52f));
            refs.KeyButtons.Add(button);
            // The label is taken as the button's first child, where TextButton puts it.
            refs.Keys.Add(button.GameObject.Transform.Children[0].GameObject.GetComponent<UILabel>()!);
        }
        // Stands in the right column's fourth row, y 332, which the three actions there leave
        // free. An eighth action would land on it.
        refs.RestoreButton = TextButton(ctx, t, "Restore Defaults", "@controls.restore", new Vector2(470f, 332f), new Vector2(380f, 52f));
        refs.PadButton = TextButton(ctx, t, "Pad", "@controls.pad", new Vector2(50f, 494f), new Vector2(250f, 50f));
        Label(ctx, t, "Fixed Keys", "@controls.fixed", new Vector2(0f, 426f), new Vector2(PanelSize.X, 30f), 18f, Muted, HorizontalAlignment.Center);
        return page;
    }

    /// <summary>
    /// Builds the window switches, the text sizes and the languages. Only the controls are made
    /// here; their current values and chosen colours are left to PauseScreenUI, which gets them
    /// through refs.
    /// </summary>
    private static GameObject BuildDisplayPage(SceneBuildContext ctx, Transform frame, Refs refs)
    {
        var page = Page(ctx, frame, "Display Page", "@pause.display");
        var t = page.Transform;
        // The four assignments after the loop read the toggles by position, so a switch inserted
        // in the middle shifts those that follow.
        string[] names = ["Fullscreen", "Vertical sync", "Pause when the window loses focus", "Sound in background"];
        string[] texts = ["@display.fullscreen", "@display.vsync", "@display.focus_pause", "@display.background_sound"];
        var toggles = new UIToggle[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            float y = 136f + i * 48f;
            Label(ctx, t, names[i] + " Label", texts[i], new Vector2(170f, y), new Vector2(460f, 40f), LabelSize, Text);
            toggles[i] = Toggle(ctx, t, names[i], new Vector2(666f, y + 4f));
        }
        refs.Fullscreen = toggles[0];
        refs.VSync = toggles[1];
        refs.FocusPause = toggles[2];
        refs.BackgroundSound = toggles[3];
        // Beside vertical sync, which it stands in for when that is off.
        refs.FrameCap = TextButton(ctx, t, "Frame Cap", "", new Vector2(750f, 136f + 48f - 2f), new Vector2(110f, 44f));
        // Each language is named in itself, so a player who cannot read the current one still finds theirs.
        Label(ctx, t, "Text Size Label", "@display.text_size", new Vector2(170f, 334f), new Vector2(250f, 40f), LabelSize, Text);
        // One button for each entry of Sizes, so a new size needs no change here beyond the room:
        // at steps of 108, a fourth button would end at x 842 of the panel's 900.
        for (int i = 0; i < TextSizeOptions.Sizes.Length; i++)
        {
            int percent = TextSizeOptions.Sizes[i];
            var button = TextButton(ctx, t, $"Text Size {percent}", $"{percent} %", new Vector2(420f + i * 108f, 328f), new Vector2(98f, 48f));
            refs.TextSizeButtons.Add(button);
            refs.TextSizeLabels.Add(button.GameObject.Transform.Children[0].GameObject.GetComponent<UILabel>()!);
        }
        Label(ctx, t, "Language Label", "@display.language", new Vector2(170f, 392f), new Vector2(250f, 40f), LabelSize, Text);
        // The index becomes a Language value when the click is attached, so this order must match
        // the enum.
        string[] languages = ["@language.en", "@language.zh"];
        for (int i = 0; i < languages.Length; i++)
        {
            var button = TextButton(ctx, t, $"Language {i}", languages[i], new Vector2(420f + i * 160f, 386f), new Vector2(150f, 48f));
            refs.LanguageButtons.Add(button);
            refs.LanguageLabels.Add(button.GameObject.Transform.Children[0].GameObject.GetComponent<UILabel>()!);
        }
        Label(ctx, t, "Hint", "@display.hint", new Vector2(0f, 444f), new Vector2(PanelSize.X, 30f), 19f, Muted, HorizontalAlignment.Center);
        return page;
    }

    /// <summary>The speed-runner's switches: live split deltas, the ghost of the best run, the LiveSplit link.</summary>
    private static GameObject BuildRunnersPage(SceneBuildContext ctx, Transform frame)
    {
        var page = Page(ctx, frame, "Runners Page", "@runners.title");
        var t = page.Transform;
        // The order is read back by index when RunnerOptionsUI is filled below.
        string[] names = ["Split Deltas", "Ghost", "LiveSplit", "Colour Safe Palette"];
        string[] texts = ["@runners.split_deltas", "@runners.ghost", "@runners.livesplit", "@runners.colour_safe"];
        var toggles = new UIToggle[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Room below for the leaderboard's two buttons (OnlinePagesBuilder).
            float y = 100f + i * 48f;
            Label(ctx, t, names[i] + " Label", texts[i], new Vector2(170f, y), new Vector2(460f, 40f), LabelSize, Text);
            toggles[i] = Toggle(ctx, t, names[i], new Vector2(666f, y + 4f));
        }
        // This page looks after itself: its toggles go straight to RunnerOptionsUI, which is why
        // the method takes no Refs and BuildScreen attaches no events for them.
        page.AddComponent<RunnerOptionsUI>(r =>
        {
            r._splitDeltasToggle = toggles[0];
            r._ghostToggle = toggles[1];
            r._liveSplitToggle = toggles[2];
            r._colourSafeToggle = toggles[3];
        });
        // Starts at 370 to clear the two leaderboard buttons, which are added later and reach from
        // 300 to 352.
        Label(ctx, t, "Hint", "@runners.hint", new Vector2(60f, 370f), new Vector2(PanelSize.X - 120f, 110f), 19f, Muted, HorizontalAlignment.Center);
        return page;
    }

    private static GameObject BuildCreditsPage(SceneBuildContext ctx, Transform frame)
    {
        var page = Page(ctx, frame, "Credits Page", "@pause.credits");
        var text = Label(ctx, page.Transform, "Text", Credits, new Vector2(60f, 90f), new Vector2(PanelSize.X - 120f, 230f), 21f, Text, HorizontalAlignment.Center);
        text.VerticalAlignment = VerticalAlignment.Top;
        // Shows the same constant that the website button opens, so the text and the target cannot
        // drift apart.
        Label(ctx, page.Transform, "Site", GameplayUtils.MAKER_URL, new Vector2(0f, 326f), new Vector2(PanelSize.X, 30f), 20f, Gold, HorizontalAlignment.Center);
        // Begins at 364, just under the address line, which ends at 356.
        HomeScene.BuildItems(ctx, page.Transform, new Vector2(0f, 364f), PanelSize.X, 21f);
        return page;
    }

    /// <summary>A panel-filling part that slides sideways off the screen, on real time.</summary>
    private static BaseScreenUI Slide(SceneBuildContext ctx, Transform parent, string name, Vector3 outPos)
    {
        var go = UIBuilder.Stretched(ctx, name, parent);
        return go.AddComponent<BaseScreenUI>(s =>
        {
            s._outPos = outPos;
            // Both directions take the same time, so a menu on its way out and one on its way in
            // move for equally long.
            s._transitionInTime = 0.3f;
            s._transitionOutTime = 0.3f;
            s._transitionInEase = Ease.OutCubic;
            s._transitionOutEase = Ease.InCubic;
        });
    }

    private static GameObject Page(SceneBuildContext ctx, Transform frame, string name, string title)
    {
        var page = UIBuilder.Stretched(ctx, name, frame);
        Label(ctx, page.Transform, "Title", title, new Vector2(0f, 28f), new Vector2(PanelSize.X, 60f), 46f, Gold, HorizontalAlignment.Center);
        // Hidden until chosen, as all pages share the one frame; showing the sub-menu must bring
        // up a single page.
        page.SetActive(false);
        return page;
    }
}
