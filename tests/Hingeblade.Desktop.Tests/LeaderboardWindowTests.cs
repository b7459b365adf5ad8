/*
 * Plays a whole exchange between the game and a leaderboard server that runs inside the test
 * process. The order matters: the server starts, Submit sends a recorded run and waits for its
 * verdict, the settings are saved with the server's address, and only then does the game start.
 * From there the test steers with keys and clicks sent from outside and follows progress through
 * the lines the game prints. Retry repeats the steps that may miss their moment.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Hingeblade.Engine.Storage;
using Hingeblade.Leaderboard;

namespace Hingeblade.Desktop.Tests;

/// <summary>
/// The real game against a leaderboard server on the loopback: its leaderboard page shows the verified record, and
/// "Race this ghost" brings the record's ghost into the next run.
/// </summary>
public class LeaderboardWindowTests
{
    // Where the pages put their buttons, on the 1280×720 picture the interface is laid out on.
    private static readonly (float X, float Y) RunnersButton = (571, 517), LeaderboardButton = (790, 396), RaceButton = (890, 594);

    [RealWindowFact("xdotool")]
    public async Task The_leaderboard_page_shows_the_verified_record_and_its_ghost_races_the_next_run()
    {
        using var window = RealWindow.Open("xdotool");
        var dir = Directory.CreateTempSubdirectory("hb-board").FullName;
        await using var server = LeaderboardServer.Build(new LeaderboardOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = Path.Combine(dir, "server"),
            Workers = 1,
            ReadsPerAddressPerMinute = 1_000_000, // the test asks after its job ten times a second
        });
        await server.StartAsync();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start.
        string address = server.Urls.First();
        await Submit(address, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "replays", "full-run.replay")), "Recordholder");

        string data = Path.Combine(dir, "data");
        var settings = SettingsStore.Open(data, new Log());
        settings.SetInt("Leaderboard", 1);
        settings.SetString("LeaderboardServer", address);
        settings.SetString("LeaderboardName", "Newcomer");
        Assert.True(settings.Save());

        using var game = RunningGame.Start(window.Display, "--data-dir", data, "--windowed");
        game.StartRun();
        string gameWindow = game.WaitForWindow();
        Assert.True(Retry(() =>
        {
            // The awaited text never comes and the result is ignored, so this call is a key press
            // followed by a 700 ms pause.
            game.Press("Escape", "never printed", TimeSpan.FromMilliseconds(700));
            Click(game, gameWindow, RunnersButton);
            Click(game, gameWindow, LeaderboardButton);
            return game.WaitFor("The leaderboard shows 1 of 1 players; you have no run there.", TimeSpan.FromSeconds(10));
        }), game.Output);

        Click(game, gameWindow, RaceButton);
        // The name comes from Submit and the time from the replay file, so replacing that file
        // changes the expected text.
        Assert.True(game.WaitFor("The ghost of Recordholder (7:46.364) races the next run."), game.Output);
        // Out of the pause screen, a full reset ends this run; the next one races the record.
        game.Press("Escape", "never printed", TimeSpan.FromMilliseconds(700));
        game.Press("0", "never printed", TimeSpan.FromMilliseconds(1500));
        Assert.True(Retry(() => game.Press("space", "A ghost from the leaderboard races this run.", TimeSpan.FromSeconds(8))), game.Output);
        await server.StopAsync();
        // Reached only when the checks above have passed; after a failure the folder stays.
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Stops at the first success. Each attempt must bring its own waiting time, as there is no
    /// pause between them here.
    /// </summary>
    private static bool Retry(Func<bool> attempt)
    {
        for (int i = 0; i < 3; i++)
        {
            if (attempt()) return true;
        }
        return false;
    }

    /// <summary>Clicks a point of the 1280×720 interface in the window, wherever the window's size puts it.</summary>
    private static void Click(RunningGame game, string window, (float X, float Y) at)
    {
        string geometry = RunningGame.XDoTool(game.Display, TimeSpan.FromSeconds(10), "getwindowgeometry", window);
        // The line reads like "Geometry: 1280x720"; what follows the colon splits at the x into
        // width and height.
        var size = geometry.Split('\n').First(l => l.Contains("Geometry:", StringComparison.Ordinal)).Split(':')[1].Trim().Split('x');
        float w = float.Parse(size[0], CultureInfo.InvariantCulture), h = float.Parse(size[1], CultureInfo.InvariantCulture);
        // The picture is scaled to fit and centred, with bars on the spare sides. In a 1920×1200
        // window the scale is 1.5 and the bars are 60 high, so (890, 594) becomes (1335, 951).
        float scale = Math.Min(w / 1280f, h / 720f);
        float x = (w - 1280f * scale) / 2f + at.X * scale, y = (h - 720f * scale) / 2f + at.Y * scale;
        RunningGame.XDoTool(game.Display, TimeSpan.FromSeconds(10), "mousemove", "--window", window,
            ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture), "click", "1");
        Thread.Sleep(600); // the pages slide in on real time before they take clicks
    }

    private static async Task Submit(string address, string replay, string name)
    {
        using var http = new HttpClient { BaseAddress = new Uri(address) };
        // The job is asked after with the same token that submitted the run.
        string token = Tokens.Create();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/runs?name=" + name) { Content = new StringContent(replay, Encoding.UTF8, "text/plain") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        long job = (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("job").GetInt64();
        // 600 tries 100 ms apart give about a minute, plus the time of the requests. A finished
        // job with another verdict fails at once.
        for (int i = 0; i < 600; i++)
        {
            using var ask = new HttpRequestMessage(HttpMethod.Get, $"/api/jobs/{job}");
            ask.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var status = await (await http.SendAsync(ask)).Content.ReadFromJsonAsync<JsonElement>();
            if (status.GetProperty("state").GetString() == "done")
            {
                Assert.Equal("Verified", status.GetProperty("verdict").GetString());
                return;
            }
            await Task.Delay(100);
        }
        throw new TimeoutException("the record was not verified within a minute");
    }
}
