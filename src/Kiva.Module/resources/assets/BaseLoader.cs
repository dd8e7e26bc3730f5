using Kiva.Engine;
using Kiva.Engine.Catalog;

namespace Logic.Assets;

/// <summary>
/// The one loader of an address: on every request it starts the load, joins the load in flight, answers from
/// the loaded asset, or releases a failed load and starts again. Each request is answered once.
/// </summary>
public class BaseLoader
{
    public const string LogTag = "<color=#ff0000ff>{AddressableLog}</color> ";

    /// <summary>What a failed operation that gave no reason counts as: a failure, never a success.</summary>
    public const string NoReasonFailure = ">>[addressableLog] download asset failed : no reason given";

    public const string OtherExceptionFailure = ">>[addressableLog] download asset failed : other exception";

    protected readonly string _logTag = LogTag;

    /// <summary>The address.</summary>
    public readonly string name;

    protected ContentOperation? _handle;
    protected bool _isLoad;

    public BaseLoader(string address) => name = address;

    protected static ContentService Service => ContentService.Current;

    public virtual void LoadAssetAsync<T>(Action<T?>? onComplete) where T : class
    {
        if (!_isLoad || _handle is null)
        {
            BeginLoad(onComplete);
            return;
        }
        if (!_handle.IsDone)
        {
            _handle.Completed += Completion(onComplete);
            return;
        }
        if (string.IsNullOrEmpty(GetDownloadResultMsg(_handle)))
        {
            onComplete?.Invoke(_handle.Result as T);
            return;
        }
        Service.Release(_handle);
        BeginLoad(onComplete);
    }

    /// <summary>Blocks until the address is loaded; null when it fails.</summary>
    public virtual T? LoadAsset<T>() where T : class
    {
        if (!_isLoad || _handle is null)
        {
            _isLoad = true;
            _handle = Service.LoadAssetAsync<T>(name);
        }
        _handle.WaitForCompletion();
        return _handle.Result as T;
    }

    /// <summary>Blocks until every asset under the address is loaded; null when that fails.</summary>
    public virtual List<T>? LoadAssets<T>() where T : class
    {
        _isLoad = true;
        _handle = Service.LoadAssetsAsync<T>(name, null);
        _handle.WaitForCompletion();
        return _handle.Result as List<T>;
    }

    public virtual void Release()
    {
        if (!_isLoad) return;
        _isLoad = false;
        Service.Release(_handle);
    }

    /// <summary>Empty for a success; the reason of a failure otherwise.</summary>
    public string? GetDownloadResultMsg(ContentOperation handle)
    {
        if (handle.Status == OperationStatus.Succeeded) return null;
        return handle.OperationException switch
        {
            null => NoReasonFailure,
            ContentOperationException e => e.Message,
            _ => OtherExceptionFailure,
        };
    }

    private void BeginLoad<T>(Action<T?>? onComplete) where T : class
    {
        _isLoad = true;
        Log.Info("当前的name" + name);
        _handle = Service.LoadAssetAsync<T>(name);
        _handle.Completed += Completion(onComplete);
    }

    private Action<ContentOperation> Completion<T>(Action<T?>? onComplete) where T : class => handle =>
    {
        var msg = GetDownloadResultMsg(handle);
        if (string.IsNullOrEmpty(msg))
        {
            Log.Info(">>[" + _logTag + "] Load " + name + " complete!");
            onComplete?.Invoke(handle.Result as T);
            return;
        }
        try
        {
            onComplete?.Invoke(null);
        }
        finally
        {
            Log.Error(string.Format(">>[{0}] Load name = {1} type = {2} failed!  ResVersion: {3} errMsg:{4}",
                _logTag, name, typeof(T).FullName, AssetManager.Instance?.CurrResVer ?? -1, msg));
        }
    };
}
