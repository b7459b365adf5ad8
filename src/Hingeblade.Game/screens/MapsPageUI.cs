using System.Globalization;
using Hingeblade.Core;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Scenes;

namespace Hingeblade.Screens;

/// <summary>
/// The Maps page of the pause screen: the game's own run, then the player's maps with their sizes, a page of rows at
/// a time. A map that does not load shows why in its row; choosing one that does restarts the game on it, as
/// <c>--map</c> starts it, saves reloading it. The list is made each time the page opens.
/// </summary>
public sealed class MapsPageUI : Behaviour
{
    /// <summary>The key that opens the page from the title screen (the pause screen has its button).</summary>
    public const KeyCode TITLE_KEY = KeyCode.M;

    public UIButton[] _rows = [];
    public UILabel[] _rowNames = [];
    public UILabel[] _rowInfo = [];
    public UIButton? _previous, _next;
    public UILabel? _folder;

    private readonly List<MapEntry?> _entries = new(); // null: the game's own run
    private int _first;

    /// <summary>The entries shown, in order (null for the game's own run); for tests.</summary>
    public IReadOnlyList<MapEntry?> Entries => _entries;

    protected override void OnEnable() => Refresh();

    /// <summary>Lists the maps again, from the first page.</summary>
    public void Refresh()
    {
        _entries.Clear();
        if (MapFile.Current is not null) _entries.Add(null);
        MapLibrary.EnsureFolder(World);
        _entries.AddRange(MapLibrary.List(World));
        _first = 0;
        if (_folder is not null)
        {
            var folder = MapLibrary.Folder(World);
            LocalizedText.SetFormatted(_folder, folder is null ? "@maps.no_folder" : "@maps.folder", folder ?? "");
        }
        Show();
    }

    public void NextPage()
    {
        if (_first + _rows.Length < _entries.Count) _first += _rows.Length;
        Show();
    }

    public void PreviousPage()
    {
        _first = Math.Max(0, _first - _rows.Length);
        Show();
    }

    /// <summary>Plays the entry in row <paramref name="row"/> of the page shown; a map that does not load stays listed with its reason.</summary>
    public void Choose(int row)
    {
        int index = _first + row;
        if (index >= _entries.Count) return;
        var entry = _entries[index];
        if (entry is null)
        {
            MapFile.Close();
        }
        else
        {
            // Checked again: the file may have changed since the list was made.
            var (_, error) = MapFile.Try(World.Scenes, entry.Path);
            if (error is not null)
            {
                // The row has room for two lines; the log keeps the whole message.
                World.Log.Warning($"Maps: {error.Message}");
                _entries[index] = entry with { Error = error.Message };
                Show();
                return;
            }
            MapFile.Open(World.Scenes, entry.Path);
            World.Log.Info($"Playing the map {MapFile.Current!.FullPath}; saving it reloads the level.");
        }
        // The restart opens the chosen level, whatever scene was open before.
        StageManager.s_resetStage = 0;
        Main.s_sceneToLoad = 0;
        GameplayUtils.RestartGame(World, clearLaps: true);
    }

    private void Show()
    {
        for (int i = 0; i < _rows.Length; i++)
        {
            int index = _first + i;
            bool shown = index < _entries.Count;
            _rows[i].GameObject.SetActive(shown);
            _rowInfo[i].GameObject.SetActive(shown);
            if (!shown) continue;
            var entry = _entries[index];
            if (entry is null)
            {
                LocalizedText.Set(_rowNames[i], "@maps.run");
                LocalizedText.Set(_rowInfo[i], "@maps.run_info");
                continue;
            }
            // A file name is shown as it is, even one that starts with the string tables' "@".
            if (_rowNames[i].GameObject.GetComponent<LocalizedText>() is { } localized) localized.Enabled = false;
            _rowNames[i].Text = entry.Name;
            if (entry.Error is { } error) LocalizedText.SetFormatted(_rowInfo[i], "@maps.failed", Shorten(error));
            else LocalizedText.SetFormatted(_rowInfo[i], "@maps.size",
                ((int)entry.Size.X).ToString(CultureInfo.InvariantCulture), ((int)entry.Size.Y).ToString(CultureInfo.InvariantCulture));
            _rowInfo[i].Color = entry.Error is null ? MapsPageColors.Muted : MapsPageColors.Failed;
        }
        if (_entries.Count == 0) _rowInfo[0].GameObject.SetActive(true);
        _previous?.GameObject.SetActive(_first > 0);
        _next?.GameObject.SetActive(_first + _rows.Length < _entries.Count);
    }

    /// <summary>
    /// A loader message for a row that already names the map: without the file's name in front, and cut to what two
    /// lines hold (choosing the map writes the whole message to the log).
    /// </summary>
    internal static string Shorten(string message)
    {
        const int room = 150;
        int colon = message.IndexOf(": ", StringComparison.Ordinal);
        if (colon > 0 && colon < 120) message = message[(colon + 2)..];
        return message.Length <= room ? message : string.Concat(message.AsSpan(0, room - 1).TrimEnd(), "…");
    }

    /// <summary>Opens the pause screen on this page (the title screen's Maps button and key).</summary>
    public static void Open()
    {
        if (PauseButtonUI.Instance is not { } pause || pause._pauseScreen is not PauseScreenUI screen) return;
        if (!pause._isPaused) pause.Toggle();
        screen.ShowSubmenu(PauseScreenBuilder.MapsPage);
    }
}

/// <summary>The two colours the Maps page tells its rows apart by.</summary>
internal static class MapsPageColors
{
    public static Color Muted => Presentation.Art.GameArt.Palette['L'];
    public static Color Failed => Presentation.Art.GameArt.Palette['R'];
}
