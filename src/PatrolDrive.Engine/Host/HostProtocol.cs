using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Host;

/// <summary>
/// Hands one answer straight to a component of the receiver object: true when the component took it, false when
/// it does not take answers this way (the bridge then calls its public method of the answer's name).
/// </summary>
public delegate bool HostAnswer(Behaviour component, string arg);

/// <summary>
/// What a game and its host application agree on, supplied by the game: the method names the host may be sent,
/// the name of the object that receives the host's answers, and the fixed table of answers that object takes.
/// The bridge refuses every name outside these lists, so a host can never make the game run an arbitrary method.
/// </summary>
public sealed class HostProtocol
{
    readonly HashSet<string> methods;
    readonly Dictionary<string, HostAnswer> answers;

    /// <summary>The object the answers go to, found by name when each answer is delivered.</summary>
    public string ReceiverName { get; }

    /// <param name="answers">Each answer name with its direct delivery, or null to call only the public method of that name.</param>
    public HostProtocol(string receiverName, IEnumerable<string> methods, IReadOnlyDictionary<string, HostAnswer> answers)
    {
        ArgumentException.ThrowIfNullOrEmpty(receiverName);
        ArgumentNullException.ThrowIfNull(methods);
        ArgumentNullException.ThrowIfNull(answers);
        ReceiverName = receiverName;
        this.methods = new HashSet<string>(methods, StringComparer.Ordinal);
        this.answers = new Dictionary<string, HostAnswer>(answers, StringComparer.Ordinal);
        if (this.methods.Contains("") || this.answers.ContainsKey(""))
            throw new ArgumentException("a host method or answer needs a name");
    }

    public bool IsMethod(string name) => name != null && methods.Contains(name);
    public bool IsAnswer(string name) => name != null && answers.ContainsKey(name);

    /// <summary>Delivers through the answer's direct table entry; false when it has none or the component does not take it so.</summary>
    internal bool DeliverDirect(string answer, Behaviour component, string arg)
        => answers.TryGetValue(answer, out var direct) && direct != null && direct(component, arg);
}
