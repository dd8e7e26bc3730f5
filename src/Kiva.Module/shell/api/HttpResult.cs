namespace Net.Http;

/// <summary>The reply of every app-server call; <see cref="success"/> holds exactly when <see cref="code"/> is "8000".</summary>
public sealed class HttpResult
{
    public const string SuccessCode = "8000";

    /// <summary>The code and message of a call that got no answer from the app server.</summary>
    public const string FailureCode = "-1";
    public const string NetworkError = "network error";

    public string? code;

    public string? msg;

    public bool success = true;

    /// <summary>The payload as a parsed JSON value: as a rule an object read by member name.</summary>
    public object? result;

    /// <summary>What a call hears when no result came back: the failure of an app server that could not be reached.</summary>
    public static HttpResult NoAnswer() => new() { code = FailureCode, msg = NetworkError, success = false };
}
