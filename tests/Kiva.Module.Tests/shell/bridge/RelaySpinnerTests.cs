/*
 * Checks when app-server calls leave the loading spinner visible: a reply hides it even if other
 * code showed it, and a quickly answered call does not bring it up.
 */
using _Scripts.Logic;
using KeshULib;
using Kiva.Module.Tests.Support;
using Net.Http;

namespace Kiva.Module.Tests.shell.bridge;

public class RelaySpinnerTests
{
    private static bool SpinnerShown => TopmostUIManager.Instance!.httpLoading!.IsShowing;

    [Fact]
    public void EveryAppServerReplyHidesTheSpinnerWhoeverShowedIt()
    {
        using var m = new HostedModule();
        TopmostUIManager.Instance!.ShowHttpLoading(0);
        m.Step();
        Assert.True(SpinnerShown);

        HttpResult? result = null;
        // With isShowLoading false the call asks for no spinner itself, so the hiding has to come
        // from the reply.
        CPManager.Instance.MapiPostGame("/any/path", null, r => result = r, isShowLoading: false);
        m.Settle();

        Assert.NotNull(result);
        Assert.False(SpinnerShown);
    }

    [Fact]
    public void ACallThatAsksForTheSpinnerAndIsAnsweredWithinOneAndAHalfSecondsShowsNone()
    {
        using var m = new HostedModule();
        CPManager.Instance.MapiPostGame("/any/path", null, null, isShowLoading: true);
        m.Settle();
        // The extra steps would reveal a delayed spinner that the reply had not cancelled.
        m.Step(60);

        Assert.False(SpinnerShown);
    }
}
