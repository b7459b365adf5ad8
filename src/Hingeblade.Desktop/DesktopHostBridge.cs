using Hingeblade.Presentation;
using Hingeblade.Publishing;

namespace Hingeblade.Desktop;

/// <summary>Asks the player a yes-or-no question; false when no one can answer (a script, no display).</summary>
public interface IConfirmPrompt
{
    bool Confirm(string title, string message, string confirm, string cancel);

    /// <summary>
    /// Whether the prompt is sure to draw Chinese; one that may not is asked in Chinese with the English beneath, so
    /// it stays readable without Chinese glyphs.
    /// </summary>
    bool DrawsChinese => true;
}

/// <summary>
/// The desktop's own host for the publisher calls, driven by the <see cref="PublisherConfig"/>: configured items
/// answer from it, the pages open in the browser, delete-data asks first and then clears the store, rewards are
/// granted at once, and there are no advertisements (those calls are only counted).
/// </summary>
public sealed class DesktopHostBridge(PublisherConfig config, IConfirmPrompt prompt) : IHostBridge
{
    private readonly Dictionary<string, int> _adCalls = new(StringComparer.Ordinal);
    private GameWorld? _world;

    /// <summary>How often each advertisement call came.</summary>
    public IReadOnlyDictionary<string, int> AdCalls => _adCalls;

    /// <summary>Raised after the player's data was deleted: the host starts the game again as a fresh install.</summary>
    public event Action? DataCleared;

    public void Attach(GameWorld world) => _world = world;

    public void Call(string method)
    {
        if (_world is not { } world) return;
        switch (method)
        {
            case "ShowAD_YS" or "ShowAD_Panel" or "ShowAD_Test":
                CountAd(world, method);
                break;
            case "ShowAD_JL":
                CountAd(world, method);
                HostAnswers.GrantReward(world, config);
                break;
            case "CleanPackageData":
                CleanPackageData(world);
                break;
            case "GameExit":
                world.Settings.Save();
                world.App.Quit();
                break;
            case "Policy":
                Open(world, config.PolicyUrl);
                break;
            case "MoreGame":
                Open(world, config.MoreGamesUrl);
                break;
        }
    }

    public void Call(string method, string arg1, string arg2, string arg3)
    {
        if (_world is not { } world) return;
        string? answer = HostAnswers.For(config, method);
        if (answer is not null) world.HostMessages.Post(arg1, arg2, answer);
    }

    private void CountAd(GameWorld world, string method)
    {
        _adCalls[method] = _adCalls.GetValueOrDefault(method) + 1;
        // No advertisements on the desktop; the count only matters when looking at the publisher screens.
        if (world.App.IsDevelopment) world.Log.Info($"Host call '{method}' ({_adCalls[method]}): no advertisements on the desktop.");
    }

    private static void Open(GameWorld world, string address)
    {
        if (address.Length > 0) world.App.OpenUrl(address);
    }

    private (string Title, string Message, string Confirm, string Cancel) DeletePromptTexts()
    {
        static string Text(string reference, Language language) => Texts.Get(PublisherTexts.Key(reference), language);
        string[] refs = [PublisherTexts.DeletePromptTitle, PublisherTexts.DeletePromptText, PublisherTexts.DeletePromptConfirm, PublisherTexts.DeletePromptCancel];
        var own = refs.Select(r => Text(r, Texts.Language)).ToArray();
        if (Texts.Language == Language.English || prompt.DrawsChinese) return (own[0], own[1], own[2], own[3]);
        var en = refs.Select(r => Text(r, Language.English)).ToArray();
        return ($"{own[0]} / {en[0]}", $"{own[1]}\n\n{en[1]}", $"{own[2]} / {en[2]}", $"{own[3]} / {en[3]}");
    }

    private void CleanPackageData(GameWorld world)
    {
        var (title, message, confirm, cancel) = DeletePromptTexts();
        if (!prompt.Confirm(title, message, confirm, cancel))
        {
            world.Log.Info("Delete-data cancelled; nothing was changed.");
            return;
        }
        world.Settings.DeleteAll();
        if (!world.Settings.Save())
        {
            world.Log.Error("The player's data could not be deleted from the disk; see the line above.");
            return;
        }
        Hingeblade.Core.Main.DeleteRunRecords(world);
        world.Log.Info("The player's data was deleted.");
        DataCleared?.Invoke();
    }
}
