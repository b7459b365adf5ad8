using System.Text.Json;
using Hingeblade.Engine.Storage;

namespace Hingeblade.Engine;

/// <summary>
/// What the publisher screens are told about this build: the display name, the service mailbox, the pages to open and
/// the switches of the desktop host. Bundled defaults come with the game (<c>assets/publisher.json</c>); a file of the
/// same name in the data folder overrides the fields it names. Game code reads it through <see cref="GameWorld.Publisher"/>.
/// </summary>
public sealed record PublisherConfig
{
    public const string FileName = "publisher.json";

    /// <summary>The values the game has when no file says otherwise (the bundled file holds the same).</summary>
    public static readonly PublisherConfig Default = new();

    /// <summary>The game's display name ("gameName").</summary>
    public string GameName { get; init; } = "Hingeblade";

    /// <summary>The name before the at sign of the service mailbox ("serviceMailbox"); empty for none.</summary>
    public string ServiceMailbox { get; init; } = "";

    /// <summary>The privacy policy page, an http or https address ("policyUrl"); empty for none.</summary>
    public string PolicyUrl { get; init; } = "";

    /// <summary>The page of the publisher's other games ("moreGamesUrl"); empty for none.</summary>
    public string MoreGamesUrl { get; init; } = "";

    /// <summary>Whether the "delete my data" item is offered ("deleteData").</summary>
    public bool DeleteData { get; init; } = true;

    /// <summary>Whether a reward request is granted at once ("grantRewards").</summary>
    public bool GrantRewards { get; init; } = true;

    /// <summary>The https base address of the region service ("regionService"); empty for none.</summary>
    public string RegionService { get; init; } = "";

    /// <summary>
    /// The bundled file, then the data folder's file over it. A file that cannot be read or holds a wrong field is
    /// reported in one line naming the file and the field, and the defaults are used instead of it.
    /// </summary>
    public static PublisherConfig Load(string? bundledPath, string? dataFolder, Log log)
    {
        var config = Default;
        if (bundledPath is not null && File.Exists(bundledPath)) config = LoadFile(bundledPath, Default, log);
        if (dataFolder is not null)
        {
            // A folder in the file's place is worth a line too: the player meant to configure something.
            string own = Path.Combine(dataFolder, FileName);
            if (File.Exists(own) || Directory.Exists(own)) config = LoadFile(own, config, log);
        }
        return config;
    }

    /// <summary>A configuration is a few hundred bytes; this is far beyond any real one.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private static PublisherConfig LoadFile(string path, PublisherConfig over, Log log)
    {
        try
        {
            return Parse(SafeFile.ReadAllText(path, MaxFileBytes), over);
        }
        catch (InvalidDataException)
        {
            log.Warning($"Publisher configuration '{path}': not UTF-8 text; using the defaults instead.");
        }
        catch (PublisherConfigException e)
        {
            log.Warning($"Publisher configuration '{path}': {e.Message}; using the defaults instead.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Publisher configuration '{path}' cannot be read ({(e as UnsafeFileException)?.Reason ?? e.Message}); using the defaults instead.");
        }
        return over;
    }

    /// <summary>Reads a configuration text; the fields it leaves out keep their values from <paramref name="over"/>.</summary>
    /// <exception cref="PublisherConfigException">The text is not a JSON object, or a field is unknown or wrong.</exception>
    public static PublisherConfig Parse(string json, PublisherConfig over)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new PublisherConfigException($"not valid JSON (line {(e.LineNumber ?? 0) + 1})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new PublisherConfigException("expected one JSON object");
            var c = over;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                c = p.Name switch
                {
                    "gameName" => c with { GameName = Text(p, allowEmpty: false) },
                    "serviceMailbox" => c with { ServiceMailbox = Mailbox(p) },
                    "policyUrl" => c with { PolicyUrl = Address(p, httpsOnly: false) },
                    "moreGamesUrl" => c with { MoreGamesUrl = Address(p, httpsOnly: false) },
                    "deleteData" => c with { DeleteData = Switch(p) },
                    "grantRewards" => c with { GrantRewards = Switch(p) },
                    "regionService" => c with { RegionService = Address(p, httpsOnly: true) },
                    _ => throw new PublisherConfigException($"unknown field \"{p.Name}\""),
                };
            }
            return c;
        }
    }

    private static string Text(JsonProperty p, bool allowEmpty)
    {
        if (p.Value.ValueKind != JsonValueKind.String) throw Wrong(p, "a string");
        string s = p.Value.GetString()!.Trim();
        if (!allowEmpty && s.Length == 0) throw Wrong(p, "a name that is not empty");
        if (s.Length > 200 || s.Any(char.IsControl)) throw Wrong(p, "a short line of text");
        return s;
    }

    // Only the name before the at sign: the item adds the domain itself.
    private static string Mailbox(JsonProperty p)
    {
        string s = Text(p, allowEmpty: true);
        foreach (char ch in s)
        {
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or '-' or '+')) throw Wrong(p, "the mailbox name before the at sign (letters, digits, . _ - +)");
        }
        return s;
    }

    private static string Address(JsonProperty p, bool httpsOnly)
    {
        string s = Text(p, allowEmpty: true);
        if (s.Length == 0) return s;
        if (!AppServices.TryParseWebAddress(s, out var uri) || (httpsOnly && uri.Scheme != Uri.UriSchemeHttps))
            throw Wrong(p, httpsOnly ? "an absolute https address or \"\"" : "an absolute http or https address or \"\"");
        return s;
    }

    private static bool Switch(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(p, "true or false"),
    };

    private static PublisherConfigException Wrong(JsonProperty p, string expected) => new($"field \"{p.Name}\" must be {expected}");
}

/// <summary>A publisher configuration that cannot be used; the message names the field.</summary>
public sealed class PublisherConfigException(string message) : Exception(message);
