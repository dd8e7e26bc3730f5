namespace Observers.Interfaces;

/// <summary>A named message with an optional body and type word, handed to every observer of its name.</summary>
public interface INotification
{
    string Name { get; }

    object? Body { get; set; }

    string? Type { get; set; }

    string ToString();
}
