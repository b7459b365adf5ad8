namespace Hingeblade.Engine;

/// <summary>One call the game made of the host: the method and its three strings (none for a call without).</summary>
public readonly record struct HostCall(string Method, IReadOnlyList<string> Args)
{
    public override string ToString() => Args.Count == 0 ? Method : $"{Method}({string.Join(", ", Args)})";
}

/// <summary>
/// A host for tests: writes down every call in order and answers from a script. An answered three-string call is
/// answered the way a phone host does, with the answer sent to the object and method the call named.
/// </summary>
public sealed class RecordingHostBridge : IHostBridge
{
    private readonly Dictionary<string, string> _answers = new(StringComparer.Ordinal);
    private GameWorld? _world;

    public List<HostCall> Calls { get; } = new();

    /// <summary>Reward requests ("ShowAD_JL") are granted: <c>RVCallBack</c> goes to the bridge's object.</summary>
    public bool GrantRewards { get; set; }

    /// <summary>Makes the host answer <paramref name="method"/> with <paramref name="answer"/> from now on.</summary>
    public RecordingHostBridge Answer(string method, string answer)
    {
        _answers[method] = answer;
        return this;
    }

    /// <summary>The methods called so far, in order.</summary>
    public IEnumerable<string> Methods => Calls.Select(c => c.Method);

    public int Count(string method) => Calls.Count(c => c.Method == method);

    public void Attach(GameWorld world) => _world = world;

    public void Call(string method)
    {
        Calls.Add(new HostCall(method, []));
        if (method == "ShowAD_JL" && GrantRewards) _world?.HostMessages.Post("ADSS", "RVCallBack");
    }

    public void Call(string method, string arg1, string arg2, string arg3)
    {
        Calls.Add(new HostCall(method, [arg1, arg2, arg3]));
        if (_answers.TryGetValue(method, out var answer)) _world?.HostMessages.Post(arg1, arg2, answer);
    }
}
