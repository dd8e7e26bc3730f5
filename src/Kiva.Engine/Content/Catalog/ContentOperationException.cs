namespace Kiva.Engine.Catalog;

/// <summary>Why a content operation failed; its message is the reason callers show or log.</summary>
public class ContentOperationException : Exception
{
    public ContentOperationException(string message) : base(message) { }

    public ContentOperationException(string message, Exception inner) : base(message, inner) { }
}
