namespace Hingeblade.Desktop.Tests;

/// <summary>
/// The whole game with a pad alone, or a keyboard alone, in a real window: the virtual pad is the test's own startup
/// hook. Every check looks at what is on the screen (or stored), never inside the process.
/// </summary>
public class PadWindowTests
{
    // Colours of the palette as they reach the screen.
    private const byte GoldR = 0xff, GoldG = 0xe4, GoldB = 0x8a; // headings and the focus frame
    private const byte RedR = 0xc4, RedG = 0x36, RedB = 0x2e; // the B button
    private const byte BlueR = 0x4d, BlueG = 0x86, BlueB = 0xcc; // the X button
    private const byte GreenR = 0x3f, GreenG = 0x8a, GreenB = 0x4a; // the A button
    private const byte SteelR = 0x6f, SteelG = 0x7b, SteelB = 0x90; // the d-pad's arms
    private const byte EmberR = 0xff, EmberG = 0xc2, EmberB = 0x4a; // the lost-pad banner

    [RealWindowFact("import")]
    public void A_pad_alone_starts_a_run_walks_pauses_walks_every_page_and_rebinds_with_its_own_buttons_shown()
    {
        using var window = RealWindow.Open("import");
        using var game = new VirtualPadGame(window, "run");
        Thread.Sleep(3000); // the title
        game.Pad("tap a");
        Thread.Sleep(2500);
        var before = game.Shot("1-run");
        Assert.True(Pixels.Count(before, 540, 330, 800, 410, SteelR, SteelG, SteelB) > 15, $"the walk hint shows no d-pad glyph ({game.Dir})");
        game.Pad("down right", "wait 1.5", "up right");
        var walked = game.Shot("2-walked");
        Assert.True(Pixels.Changed(before, walked, 0, 560, 1280, 720) > 5000, $"the ground did not move under a walk to the right ({game.Dir})");
        // Holding the right shoulder turns the sword over until its tip strikes the ground, which the pad feels.
        game.Pad("down rb", "wait 1.2", "up rb");
        Assert.Contains("rumble ", game.PadLog);

        game.Pad("tap start", "wait 1");
        var paused = game.Shot("3-paused");
        Assert.True(Pixels.Count(paused, 560, 100, 720, 150, GoldR, GoldG, GoldB, 40) > 100, $"no pause heading ({game.Dir})");
        Assert.True(Pixels.Count(paused, 225, 575, 540, 618, RedR, RedG, RedB) > 10, $"the resume hint shows no B glyph ({game.Dir})");

        // Down from the master slider: effects, music, the first stage, the first page button; A opens the controls page.
        game.Pad("tap down", "tap down", "tap down", "tap down", "tap a", "wait 0.6");
        var controls = game.Shot("4-controls");
        Assert.True(Pixels.Count(controls, 177, 150, 1102, 190, GreenR, GreenG, GreenB) > 10, $"the controls hint shows no A glyph ({game.Dir})");
        // The first binding has the focus: A waits for a button, X becomes walk left and shows as the X glyph.
        game.Pad("tap a", "tap x", "wait 0.3");
        var bound = game.Shot("5-bound");
        Assert.True(Pixels.Count(bound, 420, 200, 625, 265, BlueR, BlueG, BlueB) > 10, $"walk left does not show the X glyph ({game.Dir})");

        game.Pad("tap b", "wait 0.6");
        var back = game.Shot("6-back");
        Assert.True(Pixels.Count(back, 218, 484, 392, 559, GoldR, GoldG, GoldB, 30) > 60, $"after Back the focus is not on Controls ({game.Dir})");
        // Every other page opens and closes along the row.
        foreach (var page in new[] { "display", "runners", "maps", "credits" })
        {
            game.Pad("tap right", "tap a", "wait 0.6");
            game.Shot("7-" + page);
            game.Pad("tap b", "wait 0.6");
        }
        Assert.False(game.HasExited, game.Output);
        Assert.Equal(2, game.StoredInt("MoveLeft") - (int)KeyCode.JoystickButton0); // the X button, stored
    }

    [RealWindowFact("import")]
    public void A_pad_lost_during_a_run_pauses_it_and_the_pause_screen_says_so()
    {
        using var window = RealWindow.Open("import");
        using var game = new VirtualPadGame(window, "lost");
        Thread.Sleep(3000);
        game.Pad("tap a", "wait 1.5", "detach", "wait 1");
        var shot = game.Shot("lost");
        Assert.True(Pixels.Count(shot, 560, 100, 720, 150, GoldR, GoldG, GoldB, 40) > 100, $"the run did not pause ({game.Dir})");
        Assert.True(Pixels.Count(shot, 125, 8, 1154, 54, EmberR, EmberG, EmberB, 40) > 100, $"no note about the lost pad ({game.Dir})");
    }

    [RealWindowFact("import")]
    public void The_publisher_screens_from_splash_to_the_run_work_with_a_pad_alone_in_chinese()
    {
        using var window = RealWindow.Open("import");
        using var game = new VirtualPadGame(window, "splash-pad", "--scene", "Splash", "--lang", "zh");
        Thread.Sleep(4500); // the splash, then its privacy note
        game.Shot("1-note");
        game.Pad("tap a", "wait 3.5");
        game.Shot("2-policy");
        game.Pad("tap a", "wait 1.5"); // agree; the home screen opens its calendar by itself
        game.Shot("3-home");
        game.Pad("tap a", "wait 0.4", "tap a", "wait 0.4"); // today's day, then the double claim
        Assert.Equal(10, game.StoredInt("Coin"));
        game.Pad("tap a", "tap b", "wait 0.4"); // the note's OK, then close the calendar
        game.Pad("tap down", "tap right", "tap a", "wait 0.4", "tap a", "wait 11"); // open the wheel and spin
        game.Shot("4-wheel");
        game.Pad("tap a", "wait 0.4", "tap a", "tap b", "wait 0.4"); // double claim, OK, close
        Assert.True(game.StoredInt("Coin") > 10, $"the wheel paid nothing ({game.Dir})");
        game.Pad("tap right", "tap a", "wait 0.4");
        game.Shot("5-shop");
        game.Pad("tap b", "tap up", "tap a", "wait 3");
        game.Pad("tap a", "wait 2");
        var run = game.Shot("6-run");
        Assert.True(Pixels.Count(run, 20, 20, 60, 60, 0xc4, 0x36, 0x2e, 20) > 30, $"no run under way: no heart in the corner ({game.Dir})");
    }

    [RealWindowFact("import", "xdotool")]
    public void The_publisher_screens_from_splash_to_the_run_work_with_the_keyboard_alone()
    {
        using var window = RealWindow.Open("import", "xdotool");
        using var game = new VirtualPadGame(window, "splash-keys", "--scene", "Splash");
        game.Pad("detach"); // no pad at all here
        Thread.Sleep(4500);
        game.Keys("Return");
        Thread.Sleep(3500);
        game.Shot("1-policy");
        game.Keys("Return");
        Thread.Sleep(1500);
        game.Shot("2-home");
        game.Keys("space", "Return");
        Thread.Sleep(400);
        Assert.Equal(10, game.StoredInt("Coin"));
        game.Keys("Return", "Escape", "Down", "Right", "Right", "Return");
        Thread.Sleep(400);
        game.Shot("3-shop");
        game.Keys("Escape", "Up", "Return");
        Thread.Sleep(3000);
        game.Keys("space");
        Thread.Sleep(2000);
        var run = game.Shot("4-run");
        Assert.True(Pixels.Count(run, 20, 20, 60, 60, 0xc4, 0x36, 0x2e, 20) > 30, $"no run under way: no heart in the corner ({game.Dir})");
    }

    [RealWindowFact("import", "xdotool")]
    public void The_completion_screen_names_the_pads_buttons_and_a_goes_on_to_the_next_lap()
    {
        using var window = RealWindow.Open("import", "xdotool");
        using var game = new VirtualPadGame(window, "complete", "--dev");
        Thread.Sleep(3000);
        game.Pad("tap a", "wait 1");
        game.Keys("9"); // the development key that ends the run, in place of five climbs
        Thread.Sleep(2000);
        game.Pad("tap ls"); // the player is on the pad again (a stick click does nothing here)
        Thread.Sleep(11500);
        var done = game.Shot("1-complete");
        Assert.True(Pixels.Count(done, 300, 560, 980, 700, GreenR, GreenG, GreenB) > 10, $"the completion line shows no A glyph ({game.Dir})");
        game.Pad("tap a", "wait 3");
        var next = game.Shot("2-next-lap");
        Assert.True(Pixels.Changed(done, next, 300, 560, 980, 700) > 2000, $"A did not leave the completion screen ({game.Dir})");
        Assert.False(game.HasExited, game.Output);
    }

    [RealWindowFact("import")]
    public void A_playstation_pad_is_drawn_in_its_own_style_and_rumbles_when_the_blade_strikes()
    {
        using var window = RealWindow.Open("import");
        using var game = new VirtualPadGame(window, "playstation", [("HINGEBLADE_PAD_IDS", "054c:09cc")]);
        Thread.Sleep(3000);
        game.Pad("tap a", "wait 1", "down rb", "wait 1.5", "up rb", "tap start", "wait 1");
        var shot = game.Shot("paused");
        // Its east button is a red ring on a dark face, not a red face.
        // (An Xbox line here has about 210 red pixels and 150 dark ones, from the Start pill's edge; this one 70 and 340.)
        Assert.True(Pixels.Count(shot, 225, 575, 540, 618, 0x45, 0x40, 0x5a, 8) > 250, $"the B button is not drawn as a PlayStation circle ({game.Dir})");
        Assert.True(Pixels.Count(shot, 225, 575, 540, 618, RedR, RedG, RedB) < 140, $"the B button is drawn filled, as on an Xbox pad ({game.Dir})");
        Assert.Contains("rumble ", game.PadLog);
    }
}
