using System.Text;

namespace Net.Http.Direct;

/// <summary>The direct client's queues: requests are sent in one frame's step and finished in a later one;
/// a status other than 200 is tried again until three tries are spent. Every request is answered once: one that
/// cannot be sent (an id without a path, an unknown method) with nothing, like one that got no answer.</summary>
public sealed class HttpClient
{
    public const int webReqTimeout = 15;
    public const int webReqTryCount = 3;

    public const string UserAgent = "mapi/1.0 (Android 28;com.korvane.lumora 1.6.0;Xiaomi Mi9+Pro+5G;kesh;10)";

    public string token = string.Empty;
    private readonly List<HttpPack> sendList = new(10);
    private readonly List<HttpPack> receiveList = new(10);

    public void Init() { }

    public void Clear() { }

    public void SendHttpRequest<T>(string url, int httpId, HttpType httpType, string? parame, Action<T?>? httpCallback) =>
        AddHttpRequest(url, httpId, httpType, parame, httpCallback);

    public void AddHttpRequest<T>(string url, int httpId, HttpType httpType, string? parame, Action<T?>? httpCallback)
    {
        var path = HttpId.GetHttpApi(httpId);
        var pack = new HttpPack<T>
        {
            Id = httpId, Url = url + path, HttpType = httpType, DataType = typeof(T), Params = parame,
            httpCallback = httpCallback,
        };
        if (path.Length == 0)
        {
            Debugger.LogError("为获取到对应的Api : " + httpId);
            // Answered with nothing in the next step, like a request that got no answer.
            receiveList.Add(pack);
            return;
        }
        sendList.Add(pack);
    }

    /// <summary>One frame: remember the token, send what waits, finish what has answered.</summary>
    public void UpdateHttpRequest(string token)
    {
        this.token = token;
        SendStep();
        ReceiveStep();
    }

    private void SendStep()
    {
        foreach (var pack in sendList)
        {
            var headers = new List<(string, string)>();
            string address = pack.Url;
            switch (pack.HttpType)
            {
                case HttpType.Get:
                    if (!string.IsNullOrEmpty(pack.Params)) address = pack.Url + "?" + pack.Params;
                    break;
                case HttpType.Post:
                    headers.Add(("Content-Type", "application/json"));
                    headers.Add(("X-SKIP-VERIFY", "true"));
                    headers.Add(("X-Encrypt", "false"));
                    headers.Add(("X-AccessToken", token));
                    headers.Add(("X-User-Agent", UserAgent));
                    Debugger.Log(">>>>>[Http Requst] url:{0}\n params:{1}\n", address, pack.Params);
                    break;
                case HttpType.Put:
                    break;
                default:
                    // A method this client cannot send is answered with nothing in the receive step.
                    receiveList.Add(pack);
                    continue;
            }
            var body = pack.HttpType != HttpType.Get && !string.IsNullOrEmpty(pack.Params) ? Encoding.UTF8.GetBytes(pack.Params) : null;
            // Set last, so it is the type a request finally carries.
            headers.RemoveAll(h => h.Item1 == "Content-Type");
            headers.Add(("Content-Type", "text/json;charset=utf-8"));
            pack.WebRequest = new HttpTransfer(Method(pack.HttpType), address, headers, body, TimeSpan.FromSeconds(webReqTimeout));
            receiveList.Add(pack);
        }
        sendList.Clear();
    }

    private static string Method(HttpType type) => type switch
    {
        HttpType.Get => "GET",
        HttpType.Post => "POST",
        _ => "PUT",
    };

    private void ReceiveStep()
    {
        for (var i = receiveList.Count - 1; i >= 0; i--)
        {
            var pack = receiveList[i];
            var request = pack.WebRequest;
            if (request is null)
            {
                receiveList.RemoveAt(i);
                pack.Deliver(string.Empty);
                continue;
            }
            if (!request.isDone) continue;
            if (request.isError) Debugger.LogError("{0}", request.error);
            var status = request.responseCode;
            var text = request.text;
            request.Dispose();
            pack.WebRequest = null;
            receiveList.RemoveAt(i);
            if (status != 200 && --pack.TryCount > 0)
            {
                Debugger.Log(">>>>>[Http request] retry {0} number", pack.TryCount);
                sendList.Add(pack);
                continue;
            }
            CheckResponseCode(pack.Id, status, text);
            Debugger.Log(">>>>>[Http receive] url:{0} HttpId: {1} \n responseCode:{2} \n receive data: {3} ", request.Address, pack.Id, status, text);
            pack.Deliver(text);
        }
    }

    public static void CheckResponseCode(int httpId, int responseCode, string? responseJson)
    {
        if (responseCode == 200) return;
        var path = HttpId.GetHttpApi(httpId);
        var format = responseCode switch
        {
            >= 400 and <= 499 => "{0} : {1} : 客户端错误，请尝试重试操作~",
            >= 500 and <= 699 => "{0} : {1} : 服务器错误，请尝试重新登陆~",
            _ => "{0} : {1} : 未知错误，请尝试重试操作~",
        };
        Debugger.LogError(format, responseCode, path);
    }
}
