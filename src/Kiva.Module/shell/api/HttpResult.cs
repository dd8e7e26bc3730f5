namespace Net.Http;

/// <summary>The reply of every app-server call; <see cref="success"/> holds exactly when <see cref="code"/> is "8000".</summary>
public sealed class HttpResult
{
    public const string SuccessCode = "8000";

    public string? code;

    public string? msg;

    public bool success = true;

    /// <summary>The payload as a parsed JSON value: as a rule an object read by member name.</summary>
    public object? result;
}
