using System.Collections;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace KeshULib;

/// <summary>
/// The loading spinner of app-server calls: shown only when a call takes longer than the delay. There is no
/// counting: one hide hides it for every caller.
/// </summary>
[TemplateComponent]
public sealed class HttpLoading : Behaviour
{
    /// <summary>The spinner object, inactive while hidden.</summary>
    public GameObject? loadingTrans;

    private Routine? _loadCor;

    public bool IsShowing => loadingTrans.Alive() && loadingTrans!.ActiveSelf;

    /// <summary>Shows the spinner after <paramref name="delay"/> seconds, replacing any pending show.</summary>
    public void Show(float delay)
    {
        StopPending();
        _loadCor = StartRoutine(ShowAfter(delay));
    }

    public void Hide()
    {
        StopPending();
        loadingTrans?.SetActive(false);
    }

    private void StopPending()
    {
        if (_loadCor is not null) StopRoutine(_loadCor);
        _loadCor = null;
    }

    private IEnumerator ShowAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        _loadCor = null;
        loadingTrans?.SetActive(true);
    }
}
