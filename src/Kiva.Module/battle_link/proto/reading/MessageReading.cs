namespace Message.Reading;

/// <summary>
/// What a reader took from a received message. A message that lacks a record the pages need is reported as
/// incomplete, naming the missing records, instead of handing the pages an absent record to trip over.
/// </summary>
public sealed class MessageReading<T> where T : class
{
    private MessageReading(T? value, IReadOnlyList<string> missing)
    {
        Value = value;
        Missing = missing;
    }

    /// <summary>The usable content: none when a record the whole message depends on is missing.</summary>
    public T? Value { get; }

    /// <summary>Paths of the missing records, such as "player2" or "operations[1].angle".</summary>
    public IReadOnlyList<string> Missing { get; }

    public bool IsComplete => Missing.Count == 0;

    public static MessageReading<T> Complete(T value) => new(value, []);

    public static MessageReading<T> Incomplete(IReadOnlyList<string> missing, T? usablePart = null)
    {
        if (missing.Count == 0) throw new ArgumentException("an incomplete reading names what is missing", nameof(missing));
        return new MessageReading<T>(usablePart, missing);
    }

    public override string ToString() =>
        IsComplete ? $"{typeof(T).Name} complete" : $"{typeof(T).Name} incomplete, missing {string.Join(", ", Missing)}";
}
