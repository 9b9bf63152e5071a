/*
 * Measures how fast a byte stream of game replies can be cut into frames and decoded. One sample
 * message of each kind is serialized once, and the frames are then drawn at random by weight into
 * a single stream held in memory. Copy and CutAndDecode walk that stream in equal pieces, and
 * Median times each of them over several passes. All three timings cover the same bytes, so their
 * ratios can be compared directly.
 */
using System.Diagnostics;
using ProtoBuf;
using protocol;

// Frames cut from a stream of mixed replies and decoded by the class their id names, against a
// plain copy of the same bytes in the same pieces: the copy is the memory-bandwidth floor.

const int Piece = 64 * 1024;
// Odd, so that the sorted times have one middle entry, index 2 of 5.
const int Passes = 5;

// The fixed seed picks the same sequence of frames on each run, which keeps results comparable.
var rng = new Random(7);
// The weights add up to 100, so each is a percentage of the frames, not of the bytes. An entry's
// decoder must name the same class as its message, and ids must be unique because they become
// dictionary keys.
var kinds = new (int id, object message, int weight, Func<Response, object?> decode)[]
{
    (2066, new ReportStationLocation { passengerId = 12, point = new PointDouble { x = 3.25, y = -1.5 }, direction = new PointDouble { x = 1 }, speed = 1 }, 40, r => r.Parse<ReportStationLocation>()),
    (2021, new ReportChat { chat = new Chat { type = 1, content = "今天的星球好多呀[face03]" }, player = Card(7), timeStamp = "1719792000000" }, 20, r => r.Parse<ReportChat>()),
    (2007, new ResponseUseItem { item = { new Item { id = 24, num = 80 } }, itemShow = { new Item { id = 24, num = 20 } }, type = 1 }, 15, r => r.Parse<ResponseUseItem>()),
    (2069, new ReportUpdateFriend { id = 9, lv = 12 }, 10, r => r.Parse<ReportUpdateFriend>()),
    (2010, new ResponseBeginMission { bigBall = Enumerable.Range(0, 40).Select(Planet).ToList(), action = 95, actionStamp = "1719792000000" }, 5, r => r.Parse<ResponseBeginMission>()),
    (2085, new ResponseJoinFightHall { roomList = Enumerable.Range(1, 12).Select(Room).ToList() }, 5, r => r.Parse<ResponseJoinFightHall>()),
    (2070, new ResponseGetRank { rankList = Enumerable.Range(1, 3).Select(Board).ToList() }, 3, r => r.Parse<ResponseGetRank>()),
    (2001, new ResponseLogin { role = Profile(), timeStamp = "1719792000000" }, 2, r => r.Parse<ResponseLogin>()),
};
var decoders = kinds.ToDictionary(k => k.id, k => k.decode);
var frames = kinds.ToDictionary(k => k.id, k => Frame(k.id, k.message));

// About 32 MiB of traffic in a weighted mix.
var order = kinds.SelectMany(k => Enumerable.Repeat(k.id, k.weight)).ToArray();
var streamBytes = new MemoryStream();
int frameCount = 0;
// The shift binds before the comparison, so the limit is 33,554,432 bytes. The loop adds whole
// frames and stops after the one that reaches it, so the stream never ends in the middle of a
// frame.
while (streamBytes.Length < 32 << 20)
{
    streamBytes.Write(frames[order[rng.Next(order.Length)]]);
    frameCount++;
}
var stream = streamBytes.ToArray();
// Allocated once, outside Copy, so that the baseline times copying and not allocation.
var sink = new byte[stream.Length];

double Copy()
{
    var clock = Stopwatch.StartNew();
    for (int at = 0; at < stream.Length; at += Piece)
    {
        // The last piece is usually shorter than 64 KiB, and the minimum keeps the copy inside the
        // stream.
        int n = Math.Min(Piece, stream.Length - at);
        Buffer.BlockCopy(stream, at, sink, at, n);
    }
    return clock.Elapsed.TotalSeconds;
}

// With decode false the work stops at the Response, so the two modes differ by the typed parsing
// alone. The buffers are created before the clock starts.
double CutAndDecode(bool decode)
{
    var buffer = new ByteBuffer(3_145_728);
    var piece = new byte[Piece];
    int cut = 0;
    var clock = Stopwatch.StartNew();
    for (int at = 0; at < stream.Length; at += Piece)
    {
        int n = Math.Min(Piece, stream.Length - at);
        Buffer.BlockCopy(stream, at, piece, 0, n);
        buffer.Push(piece, (uint)n);
        // One piece can complete many frames, so the loop takes them all before the next push. A
        // frame that straddles two pieces is completed by a later push.
        while (buffer.CheckOK())
        {
            var response = CommandBuilder.Parse(buffer.GetChunk()!);
            buffer.Pop();
            // The decoded object is dropped, as only the time matters. An id missing from the
            // table would throw here.
            if (decode) decoders[response.CmdID](response);
            cut++;
        }
    }
    double seconds = clock.Elapsed.TotalSeconds;
    // Checked after the clock is read, so it costs no measured time. A run that lost frames would
    // otherwise look fast.
    if (cut != frameCount) throw new InvalidOperationException($"cut {cut} of {frameCount} frames");
    return seconds;
}

double Median(Func<double> run)
{
    run(); // warm-up: the serializer builds its readers, the JIT settles
    var times = Enumerable.Range(0, Passes).Select(_ => run()).OrderBy(t => t).ToArray();
    return times[Passes / 2];
}

double copy = Median(Copy);
double cutOnly = Median(() => CutAndDecode(false));
// This includes the cutting, so decoding alone is the difference from cutOnly.
double full = Median(() => CutAndDecode(true));

Console.WriteLine($"stream: {stream.Length / 1048576.0:F1} MiB, {frameCount} frames, {stream.Length / (double)frameCount:F0} bytes a frame on average, {Piece / 1024} KiB pieces");
Console.WriteLine($"plain copy:        {frameCount / copy,14:N0} frames/s  ({stream.Length / copy / 1e9:F2} GB/s)");
Console.WriteLine($"cut into Response: {frameCount / cutOnly,14:N0} frames/s  ({stream.Length / cutOnly / 1e9:F2} GB/s)");
Console.WriteLine($"cut and decode:    {frameCount / full,14:N0} frames/s  ({stream.Length / full / 1e9:F2} GB/s)");
// Compares seconds, so higher is slower: 0.05 s against a copy of 0.005 s prints 10.0.
Console.WriteLine($"ratio cut/copy:    {cutOnly / copy:F1}");
Console.WriteLine($"ratio decode/copy: {full / copy:F1}");

// Lays out a head byte, the id and the body length as four big-endian bytes each, then the body at
// offset 9. The length counts the body without those nine bytes. Id 2066 is written as 00 00 08 12
// in hex.
static byte[] Frame(int id, object message)
{
    using var body = new MemoryStream();
    Serializer.NonGeneric.Serialize(body, message);
    var frame = new byte[9 + body.Length];
    frame[0] = CommandBuilder.Head;
    System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(1), (uint)id);
    System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(5), (uint)body.Length);
    body.ToArray().CopyTo(frame, 9);
    return frame;
}

// Derives every field from the id, so the sample data is the same on each run: id 7 gives level 27
// and head 8.
static Player Card(int id) => new() { id = id, name = "玩家" + id, lv = 20 + id % 30, head = 1 + id % 8, station = 1 };

static Part Outfit(int seed) => new() { part1 = 101 + seed, part3 = 301, part4 = 401 + seed % 5, part5 = 501, part6 = 601 };

// y stays within -200 to 199. Planet 9 lies at (2250, 133), is worth 50 and has skill 3, as does
// every ninth planet from 0.
static BigBall Planet(int i) => new()
{
    ball = new Buff { ball = new Body { p = new protocol.Point { x = i * 250, y = (i * 37) % 400 - 200 }, id = 1 + i % 6 }, isSpeed = i % 7 == 0 },
    integral = 10 + i % 5 * 10,
    skillId = i % 9 == 0 ? 3 : 0,
};

// The list has id % 4 + 1 entries, the same as playerNum, so change both together. Room 3 has
// four.
static RoomShow Room(int id) => new()
{
    id = id, name = "房间" + id, isSecret = id % 4 == 0 ? 1 : -1, playerNum = id % 4 + 1, isPlaying = id % 3 == 0,
    list = Enumerable.Range(1, id % 4 + 1).Select(s => new RoomShowOne { status = s % 2, queue = 1 + s % 2, position = 1 + s / 2 }).ToList(),
};

// Points fall by 100 a place, from 4900 to 3000, so the entries are already in rank order.
static Rank Board(int type) => new()
{
    type = type, integral = 1234,
    rankPlayers = Enumerable.Range(1, 20).Select(i => new RankPlayer { id = i, player = Card(i), part = Outfit(i), integral = 5000 - i * 100, roleId = 1 + i % 3 }).ToList(),
};

// A deeply nested reply with several lists: 30 dress entries, four bags of 12 items and 25
// friends. Its weight is just 2, yet its size adds to the average frame.
static Role Profile() => new()
{
    id = 1001, name = "小星", curRoleId = 1, missionId = 42, signin = 3, actionStamp = "1719792000000", bagMax = 48, lv = 23, head = 2,
    signature = "跳呀跳", cupboardNum = 3, monthStamp = "0", station = 1, playerSet = "{\"NewBie\":false}", uid = "u-1001", totalEndless = 98765,
    roleList = { new RoleDress
    {
        // Matches curRoleId above, so the profile's current role is present in its role list.
        id = 1,
        allDressList = Enumerable.Range(0, 30).Select(i => new protocol.Utility { id = 101 + i, timeStamp = i % 3 == 0 ? "0" : "1722384000000" }).ToList(),
        cupboardList = Enumerable.Range(0, 4).Select(i => new Cupboard { id = i, status = 1, partList = Outfit(i) }).ToList(),
    } },
    itemList = Enumerable.Range(0, 4).Select(b => new Bag { type = b, item = Enumerable.Range(1, 12).Select(i => new Item { id = b * 100 + i, num = i * 3 }).ToList() }).ToList(),
    friendList = Enumerable.Range(1, 25).Select(i => new Friend { player = Card(i), status = i % 2, value = i * 10, signature = "嗨", totalEndless = i * 1000 }).ToList(),
    dailyTask = Enumerable.Range(1, 8).Select(i => new protocol.Task { id = 100 + i, nowNum = i, status = 0 }).ToList(),
    achievement = Enumerable.Range(1, 10).Select(i => new protocol.Task { id = 20000 + i, nowNum = i * 5, status = i % 2 }).ToList(),
};
