using System.Text.Json.Nodes;

namespace Kiva.Servers.AppServer.Api;

/// <summary>The reply of every call: {code, msg, success, result}; code "8000" is success.</summary>
public sealed record ApiReply(string Code, string Msg, JsonNode? Result)
{
    public const string SuccessCode = "8000";

    public static ApiReply Ok(JsonNode? result = null) => new(SuccessCode, "success", result);

    public bool Success => Code == SuccessCode;

    public JsonObject ToJson() => new()
    {
        ["code"] = Code,
        ["msg"] = Msg,
        ["success"] = Success,
        ["result"] = Result?.DeepClone(),
    };
}

/// <summary>A refused call: its code and the message shown to the user.</summary>
public sealed class ApiError(string code, string msg) : Exception(msg)
{
    public string Code { get; } = code;

    public static ApiError BadRequest(string what) => new(ApiCodes.BadRequest, $"请求参数错误: {what}");
    public static ApiError NotFound(string what) => new(ApiCodes.NotFound, what);
    public static ApiError Forbidden(string what) => new(ApiCodes.Forbidden, what);
}

/// <summary>The failure codes this server answers with.</summary>
public static class ApiCodes
{
    public const string NoMatch = "1";
    public const string BadRequest = "4000";
    public const string BadToken = "4001";
    public const string Forbidden = "4003";
    public const string NotFound = "4004";
    public const string Unavailable = "5000";

    public const string BadTokenMsg = "登录已失效，请重新登录";
    public const string UnavailableMsg = "服务繁忙，请稍后再试";
}
