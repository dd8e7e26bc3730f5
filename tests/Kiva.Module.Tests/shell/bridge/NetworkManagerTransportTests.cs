/*
 * Drives the scene link's network pump through a SceneLinkRig and checks which service it holds,
 * whether frames reach that service and which error codes come out of OnError. A test picks a
 * service with InitService, opens a session with Connect where it needs one, then sends, steps the
 * engine or replaces the service. The constructor subscribes the errors list before the test body
 * runs, so a test can assert the exact codes reported, or that there were none.
 */
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Network;
using SceneLink.Transport;

namespace Kiva.Module.Tests.shell.bridge;

public sealed class NetworkManagerTransportTests : IDisposable
{
    private readonly SceneLinkRig rig = new();
    private readonly List<int> errors = new();

    public NetworkManagerTransportTests() => rig.Pump.OnError += errors.Add;

    public void Dispose() => rig.Dispose();

    private NetworkManager Pump => rig.Pump;

    [Fact]
    public void Without_a_session_a_send_does_nothing_and_reports_nothing()
    {
        Pump.Send(3, new MemoryStream());

        Assert.Null(Pump.Session);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_protocol_value_of_3_leaves_the_service_as_it_was()
    {
        Pump.InitService((NetworkProtocol)3, 0);
        Assert.Null(Pump.Service);

        // Repeats the check with a service in place: the value 3 must neither clear a service nor
        // replace it.
        Pump.InitService(NetworkProtocol.TCP, 4);
        var tcp = Pump.Service;
        Pump.InitService((NetworkProtocol)3, 0);

        Assert.Same(tcp, Pump.Service);
    }

    [Theory]
    [InlineData(NetworkProtocol.KCP, typeof(KService))]
    [InlineData(NetworkProtocol.TCP, typeof(TService))]
    [InlineData(NetworkProtocol.WebSocket, typeof(WService))]
    public void Each_protocol_makes_its_service(NetworkProtocol protocol, Type service)
    {
        Pump.InitService(protocol, 2);

        Assert.IsType(service, Pump.Service);
        if (Pump.Service is TService tcp)
            Assert.Equal(2, tcp.PacketSizeLength);
    }

    [Fact]
    public void A_send_that_fails_is_reported_as_102012_and_never_thrown()
    {
        Pump.InitService(NetworkProtocol.KCP, 4);
        Pump.Connect("127.0.0.1:9", 5);

        // More fragments than the receive window: the channel refuses the message.
        Pump.Send(107, new MemoryStream(new byte[60_000]));

        Assert.Equal([ErrorCode.ERR_Disconnect], errors);
        Assert.Contains(rig.Logs.Messages(LogLevel.Error), m => m.StartsWith("scene link send failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pump_steps_its_service_every_frame()
    {
        Pump.InitService(NetworkProtocol.KCP, 4);
        var service = (KService)Pump.Service!;
        Pump.Connect("127.0.0.1:9", 5);
        // Read before the skew is set. Real time may pass as well, so the difference is at least
        // 1234 and not exactly that.
        var before = service.TimeNow;

        rig.ClockSkew = 1234;
        rig.Test.Step();

        Assert.True(service.TimeNow - before >= 1234);
    }

    [Fact]
    public void A_new_service_closes_the_old_one_and_its_session_so_that_they_report_nothing_more()
    {
        Pump.InitService(NetworkProtocol.KCP, 4);
        Pump.Connect("127.0.0.1:9", 5);
        var oldSession = Pump.Session!;

        Pump.InitService(NetworkProtocol.TCP, 4);
        // One past the channel time-out, where a KCP channel that was still open would report an
        // error in the next step.
        rig.ClockSkew = KChannel.Timeout + 1;
        rig.Test.Step();

        Assert.Null(Pump.Session);
        Assert.Null(KService.Instance);
        Assert.Equal(0, oldSession.Error);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_second_connect_on_the_same_service_silences_the_first_channel()
    {
        Pump.InitService(NetworkProtocol.KCP, 4);
        Pump.Connect("127.0.0.1:9", 5);
        var first = Pump.Session!;
        Pump.Connect("127.0.0.1:9", 6);

        // Both channels would be overdue after this skew, so a single ERR_KcpCantConnect shows
        // that only the second one still reports.
        rig.ClockSkew = KChannel.Timeout + 1;
        rig.Test.Step();

        Assert.NotSame(first, Pump.Session);
        Assert.Equal(0, first.Error);
        Assert.Equal([ErrorCode.ERR_KcpCantConnect], errors);
    }

    [Fact]
    public void The_pump_going_away_disposes_its_session_and_service()
    {
        Pump.InitService(NetworkProtocol.KCP, 4);
        Pump.Connect("127.0.0.1:9", 5);

        GameObject.Destroy(Pump.GameObject);
        // The check comes after a step, so the destruction need not be complete when Destroy
        // returns.
        rig.Test.Step();

        Assert.Null(KService.Instance);
    }
}
