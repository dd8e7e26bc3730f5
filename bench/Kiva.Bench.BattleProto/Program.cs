/*
 * Builds one sample broadcast, then derives from it the bare body and the framed bytes that the
 * decoding steps read. Four steps, encoding and decoding with and without the frame, go through
 * Measure in turn, round after round, and the highest rate of each is kept. Print then sets each
 * framed rate beside its bare counterpart.
 */
using System.Diagnostics;
using System.Globalization;
using Google.Protobuf;
using Message;
using Message.Frames;

// Encode and decode throughput of a typical battle broadcast, framed and as bare protobuf, so that the cost of
// the header and the reader's checks shows as a ratio. Each figure is the best of several rounds, interleaved, so
// that a busy machine disturbs the ratio less. Usage: [seconds per round, default 0.5] [rounds, default 5].
var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 0.5;
var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;

var broadcast = TypicalBroadcast();
var body = broadcast.ToByteArray();
var frame = BattleFrameWriter.ToClient(GumloBattleMessageId.BattleDataBroadcast, 1, 0, broadcast);
var reader = new BattleFrameReader(BattleFrameDirection.ToClient);
// The timed steps drop their results, so a frame that the reader refuses would be timed as if it
// had been decoded; this one check rules that out first.
if (!reader.Read(frame).Ok) throw new InvalidOperationException("the sample frame does not read back");

Console.WriteLine($"battle broadcast (-930): body {body.Length} bytes, frame {frame.Length} bytes, best of {rounds} rounds of {seconds:0.##} s");
// The order matters: the rates are taken apart by index below as framed encode, bare encode,
// framed decode, bare decode.
Func<object>[] steps =
[
    () => BattleFrameWriter.ToClient(GumloBattleMessageId.BattleDataBroadcast, 1, 0, broadcast),
    () => broadcast.ToByteArray(),
    () => reader.Read(frame),
    () => BattleDataBroadcast.Parser.ParseFrom(body),
];
var best = new double[steps.Length];
for (var round = 0; round < rounds; round++)
    for (var i = 0; i < steps.Length; i++)
        best[i] = Math.Max(best[i], Measure(steps[i]));
var (frameEncode, bareEncode, frameDecode, bareDecode) = (best[0], best[1], best[2], best[3]);

Console.WriteLine($"{"",-8} {"frame/s",14} {"protobuf/s",14} {"ratio",7}");
Print("encode", frameEncode, bareEncode);
Print("decode", frameDecode, bareDecode);
Console.WriteLine("ratio = protobuf alone / framed; 1.00 means the header costs nothing");
return;

double Measure(Func<object> step)
{
    // Untimed calls first, so that JIT compilation and first-use costs weigh less on the rate.
    for (var i = 0; i < 10_000; i++) step();
    var watch = Stopwatch.StartNew();
    long count = 0;
    var budget = TimeSpan.FromSeconds(seconds);
    // The clock is read once per 1,000 steps to keep its own cost out of the figure. The last
    // batch may overrun the budget, so the rate divides by the time really elapsed.
    while (watch.Elapsed < budget)
    {
        for (var i = 0; i < 1_000; i++) step();
        count += 1_000;
    }

    return count / watch.Elapsed.TotalSeconds;
}

// Rates are calls per second, so bare / framed is the framed time over the bare time: 1,600,000
// framed against 2,000,000 bare prints 1.25.
static void Print(string what, double framed, double bare) =>
    Console.WriteLine($"{what,-8} {framed,14:N0} {bare,14:N0} {bare / framed,7:0.00}");

static BattleDataBroadcast TypicalBroadcast()
{
    // Sizes here drive every figure: protobuf writes strings as UTF-8, so the two-character
    // Chinese nickname takes 6 bytes.
    var player = (long uid, string nickname) => new PlayerBattleData
    {
        Uid = uid,
        Nickname = nickname,
        Avatar = $"http://127.0.0.1:8081/pictures/{uid}.png",
        Avatar3D = "{\"OverallSlot\":\"0\",\"HairSlot\":\"10008\",\"ClothSlot\":\"10006\",\"PantSlot\":\"10007\",\"ShoesSlot\":\"0\",\"FaceSlot\":\"10004\",\"CharmSlot\":\"0\"}",
        Hp = 260,
        Lives = 2,
        Height = 100,
        Props =
        {
            new GumloProp { GumloId = 1, PropId = 1001, Name = "番茄", GumloIcon = "http://127.0.0.1:8081/icons/1001.png", Grade = "Lv.3", Cd = 2, Damage = 10, Speed = 5 },
            new GumloProp { GumloId = 2, PropId = 1002, Name = "枕头", GumloIcon = "http://127.0.0.1:8081/icons/1002.png", Grade = "Lv.1", Cd = 3 },
        },
    };
    return new BattleDataBroadcast
    {
        BattleId = 7_000_000_123,
        GameStatus = 2,
        Player1 = player(12345, "小明"),
        Player2 = player(678, "Lumi"),
        BattleStartTime = 1_760_000_000_000,
        BattleEndTime = 1_760_000_180_000,
        BattleDuration = 95_000,
        BattleConfig = new BattleConfig { Damage10 = 100, Damage40 = 60, Damage80 = 30, MaxTime = 180 },
    };
}
