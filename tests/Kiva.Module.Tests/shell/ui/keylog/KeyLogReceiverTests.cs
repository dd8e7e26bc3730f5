/*
 * Checks how logged errors travel to the host: the receiver on the Reporter object queues them,
 * sends one at a time with fifteen seconds between turns, and the host appends what it gets to a
 * file the tests read back. Entries still waiting at shutdown are written to keyLog.txt under the
 * data directory and taken up again by the next start. Two tests run a bare scene without a host
 * and judge by the module's own log lines and the queue. Time is counted in frames, so the waits
 * hold only at 30 frames per second.
 */
using System.Text.Json;
using _Scripts.Logic.UI.KeyLog;
using Common.Util;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.shell.ui.keylog;

public sealed class KeyLogReceiverTests
{
    private const int FramesPerSecond = 30;

    /// <summary>
    /// Looked up at each call, since a restarted module has a new receiver.
    /// </summary>
    private static KeyLogReceiver Receiver() => GameObject.Find("Reporter")!.GetComponent<KeyLogReceiver>()!;

    /// <summary>The key logs the host has received, in order.</summary>
    private static List<JsonElement> Uploaded(HostedModule m)
    {
        // Settling first gives uploads under way the time to reach the file.
        m.Settle();
        var file = m.Host.Data.KeyLogFile;
        // There is no file until the host has received a first log, which counts as nothing
        // uploaded.
        if (!File.Exists(file)) return [];
        // Clone frees each element from the document it was parsed from, so it stays valid on its
        // own.
        return File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static List<string?> Reasons(HostedModule m) => Uploaded(m).Select(e => e.GetProperty("reason").GetString()).ToList();

    /// <summary>
    /// Rounds because a product such as 14.8 * 30 may fall just below 444, and a bare cast would
    /// then lose a frame.
    /// </summary>
    private static void Seconds(HostedModule m, double seconds) => m.Step((int)Math.Round(seconds * FramesPerSecond));

    [Fact]
    public void AnErrorReachesTheHostInTheNextFrameAndASecondOneFifteenSecondsLater()
    {
        using var m = new HostedModule();
        Log.Error("first fault");
        Log.Error("second fault");

        m.Step();
        var first = Assert.Single(Uploaded(m));
        Assert.Equal("KivaLog: first fault", first.GetProperty("reason").GetString());
        Assert.Equal("Error", first.GetProperty("logEvent").GetString());
        Assert.Equal("Boot", first.GetProperty("scene").GetString());
        Assert.DoesNotContain("\n", first.GetProperty("content").GetString());

        // The interval is 450 frames. 444 frames after the first send the second entry must still
        // wait; 12 more take the clock past the limit.
        Seconds(m, 14.8);
        Assert.Single(Uploaded(m));
        Seconds(m, 0.4);
        Assert.Equal(["KivaLog: first fault", "KivaLog: second fault"], Reasons(m));
    }

    [Fact]
    public void AMessageWithA404IsNeverSentAndTheNextEntryStillWaitsTheFullInterval()
    {
        using var m = new HostedModule();
        Log.Error("GET /cdn/a.png: HTTP/1.1 404 Not Found");
        Log.Error("after the missing file");

        // The 404 entry takes this frame's turn without being sent, and that turn starts the
        // interval. If the receiver went straight on to the next entry, the check for no uploads
        // below would fail.
        m.Step();
        Seconds(m, 14.8);
        Assert.Empty(Uploaded(m));
        Seconds(m, 0.4);
        Assert.Equal(["KivaLog: after the missing file"], Reasons(m));
    }

    [Fact]
    public void ALongStackTraceIsCutTo1024CharactersWithoutLineFeedsAndTheReasonIsWhole()
    {
        using var m = new HostedModule();
        // Each line is 10 characters with its line feed, so 103 lines give 1030, cut here to 1025:
        // one more than the limit.
        var stack = string.Concat(Enumerable.Range(0, 103).Select(i => $"at Frame{i % 10}\n"))[..1025];
        var reason = new string('r', 3000);

        Receiver().SendKeyLog(new KeyLogEntry { logType = LogType.Exception, condition = reason, stacktrace = stack });

        var sent = Assert.Single(Uploaded(m));
        // The cut comes before the line feeds go: 1024 characters hold 102 of them, leaving 922.
        // Removing them first would leave 923, under the limit, and nothing would be cut.
        Assert.Equal(stack[..1024].Replace("\n", ""), sent.GetProperty("content").GetString());
        Assert.Equal("KivaLog: " + reason, sent.GetProperty("reason").GetString());
        Assert.Equal("Exception", sent.GetProperty("logEvent").GetString());
    }

    [Fact]
    public void WarningsPlainMessagesAndTheSortingOrderLineAreNotQueuedButTheLineStaysInTheLog()
    {
        using var m = new HostedModule();
        var root = new GameObject("avatar");
        root.AddComponent<MeshRenderer>();
        new GameObject("hair", root.Transform).AddComponent<MeshRenderer>();

        Log.Warning("just a warning");
        Log.Info("just a message");
        SortingOrderUtil.ChangeSortingOrder(root, 5);

        Assert.Empty(Receiver().Waiting);
        // One line for each of the two renderers. They are logged as errors, so the level alone
        // does not decide what is queued.
        Assert.Equal(2, m.Logged(LogLevel.Error, "sortingOrder::5"));
        // Logged after the check for an empty queue, this shows that the receiver was listening
        // all along and that assertions do count.
        Log.Assert(false, "an assertion");
        Assert.Equal([LogType.Assert], Receiver().Waiting.Select(e => e.logType));
    }

    [Fact]
    public void WaitingEntriesSurviveARestartThroughTheKeyLogFileAndAreSentInOrder()
    {
        var data = Directory.CreateTempSubdirectory("kiva-keylog-").FullName;
        try
        {
            string path;
            using (var m = new HostedModule(dataDir: data))
            {
                Log.Error("sent before the restart");
                // Sends the first error and so starts the interval, which keeps the next three
                // waiting until the module is disposed.
                m.Step();
                Log.Error("one");
                Log.Exception(new InvalidOperationException("two"));
                Log.Error("three");
                path = Receiver().LogPath;
                Assert.Equal(3, Receiver().Waiting.Count);
            }

            Assert.Equal(Path.Combine(data, "Log", "keyLog.txt"), Path.GetFullPath(path));
            using (var doc = JsonDocument.Parse(File.ReadAllText(path)))
            {
                var items = doc.RootElement.EnumerateArray().ToArray();
                Assert.Equal(["one", "InvalidOperationException: two", "three"], items.Select(i => i.GetProperty("condition").GetString()));
                // Names, order and the numeric log type are the format on disk: 0 for an error, 4
                // for an exception. A change here would leave files from an earlier run unreadable
                // or misread.
                Assert.Equal(["count", "logType", "condition", "stacktrace", "sampleId"], items[0].EnumerateObject().Select(p => p.Name));
                Assert.Equal([0, 4, 0], items.Select(i => i.GetProperty("logType").GetInt32()));
            }

            using (var m = new HostedModule(dataDir: data))
            {
                m.Step();
                // The first entry goes out in the step above, the others 15 and 30 seconds later;
                // 30.2 seconds is 906 frames, just past the last.
                Seconds(m, 30.2);
                var reasons = Reasons(m);
                // Only the last three are compared, as the host's file lies in the same data
                // directory and may still hold the line from the first run.
                Assert.Equal(["KivaLog: one", "KivaLog: InvalidOperationException: two", "KivaLog: three"], reasons.TakeLast(3));
                Assert.Empty(Receiver().Waiting);
            }
            Assert.False(File.Exists(path), "a shutdown with nothing waiting leaves no file");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The first text is valid JSON of the wrong shape, the second an array that breaks off; both
    /// must take the same path.
    /// </summary>
    [Theory]
    [InlineData("{\"not\": \"an array\"}")]
    [InlineData("[{\"count\": 1, \"logType\": 0, ")]
    public void ADamagedFileIsReportedOnceWithItsWholeTextAndKeptAside(string text)
    {
        var data = Directory.CreateTempSubdirectory("kiva-keylog-").FullName;
        try
        {
            var path = WriteLeftovers(data, text);

            using var m = new HostedModule(dataDir: data);
            // Longer than one interval, so a second report would have been sent by now and would
            // fail the check for a single one.
            Seconds(m, 16);

            var report = Assert.Single(Uploaded(m));
            Assert.Equal("KivaLog: invalid Log content", report.GetProperty("reason").GetString());
            // The report carries the text unchanged, and the file is moved to a name with the
            // suffix, so the next start does not meet it again.
            Assert.Equal(text, report.GetProperty("content").GetString());
            Assert.Equal("Error", report.GetProperty("logEvent").GetString());
            Assert.False(File.Exists(path));
            Assert.Equal(text, File.ReadAllText(path + KeyLogFile.DamagedSuffix));
            Assert.Empty(Receiver().Waiting);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void LeftoversGoInFrontOfEntriesCapturedBeforeTheReceiverStarted()
    {
        using var t = new ModuleTestEngine();
        using var logs = new LogCapture();
        WriteLeftovers(t.DataDir, "[{\"count\":1,\"logType\":0,\"condition\":\"left over\",\"stacktrace\":\"\",\"sampleId\":3}]");

        StartAfterAnEarlyError(t, () =>
        {
            // With no host to ask, the proof of sending is the line the module logs for it. The
            // older entry goes first although the new error was queued before the file was read.
            var sent = Assert.Single(logs.Messages(LogLevel.Info), l => l.StartsWith(">>>>>>>SendDataToPlatform", StringComparison.Ordinal) && l.Contains("game_log_tavish"));
            Assert.Contains("KivaLog: left over", sent);
            Assert.Equal(["captured at wake"], Receiver().Waiting.Select(e => e.condition));
        });
    }

    [Fact]
    public void AFileHoldingNullLeavesTheQueueAsItWas()
    {
        using var t = new ModuleTestEngine();
        using var logs = new LogCapture();
        // The text null is valid JSON but holds no list, so it counts neither as damage nor as
        // entries: the captured error keeps its place and is sent.
        var path = WriteLeftovers(t.DataDir, "null");

        StartAfterAnEarlyError(t, () =>
        {
            Assert.Contains(logs.Messages(LogLevel.Info), l => l.Contains("KivaLog: captured at wake"));
            Assert.Empty(Receiver().Waiting);
            Assert.True(File.Exists(path), "a readable file stays until the next shutdown rewrites it");
        });
    }

    private static string WriteLeftovers(string dataDir, string text)
    {
        var path = Path.Combine(dataDir, "Log", "keyLog.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Starts a receiver in a scene where an error is logged while the scene wakes, before the receiver
    /// starts, and checks what its first frame sent. There is no host: what it sends waits for no answer.
    /// </summary>
    private static void StartAfterAnEarlyError(ModuleTestEngine t, Action afterFirstSend)
    {
        NativeBridge.NativeDataManager.Instance.ForgetPlatform();
        try
        {
            t.LoadScene("Keylog", _ =>
            {
                // The reporter and the receiver are added before the object that logs in its
                // Awake, so that both are there to catch the error.
                var reporter = new GameObject("Reporter");
                reporter.AddComponent<LogReporter>();
                reporter.AddComponent<KeyLogReceiver>();
                new GameObject("Early").AddComponent<ErrorWhenAwake>();
            });
            // Before the first frame the queue holds just the early error; any leftovers join it
            // when the receiver starts in the step below.
            Assert.Equal(["captured at wake"], Receiver().Waiting.Select(e => e.condition));
            t.Step();
            afterFirstSend();
        }
        finally
        {
            // No answer will come for what was sent, so the waiting callbacks are dropped here,
            // even after a failed assertion, and do not reach the next test through static state.
            NativeBridge.NativeDataManager.ForgetWaitingCallbacks();
        }
    }

    [Fact]
    public void AnErrorLoggedOnAnotherThreadIsHandedOverOnTheMainThreadNextFrame()
    {
        using var m = new HostedModule();
        var worker = new Thread(() => Log.Error("from a worker"));
        worker.Start();
        // Joining makes sure the error has been logged before the queue is looked at, so the empty
        // queue shows that the entry waits for the main thread.
        worker.Join();

        Assert.Empty(Receiver().Waiting);
        // Two frames leave room for the hand-over and then the send.
        m.Step();
        m.Step();
        Assert.Equal(["KivaLog: from a worker"], Reasons(m));
    }

    private sealed class ErrorWhenAwake : Behaviour
    {
        protected override void Awake() => Log.Error("captured at wake");
    }
}
