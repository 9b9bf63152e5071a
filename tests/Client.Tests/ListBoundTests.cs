using Client.Tests.Net;
using Engine;
using protocol;
using static HandlerTests;

/// <summary>Bodies within the frame cap that would decode into far more rows than any reply holds.</summary>
public class ListBoundTests
{
    static int Limit => AppSettings.MaxListItems;

    /// <summary>A body of <paramref name="count"/> empty elements of field 1 (two bytes each).</summary>
    static byte[] EmptyItems(int count) => Enumerable.Range(0, count).SelectMany(_ => new byte[] { 0x0A, 0x00 }).ToArray();

    /// <summary>Field <paramref name="field"/> as one length-delimited run of <paramref name="content"/>.</summary>
    static byte[] Run(int field, byte[] content)
    {
        var length = new List<byte>();
        for (uint v = (uint)content.Length; ; v >>= 7)
        {
            if (v < 0x80) { length.Add((byte)v); break; }
            length.Add((byte)(v | 0x80));
        }
        return [(byte)(field << 3 | 2), .. length, .. content];
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_message_may_hold_the_limit_of_list_elements_and_not_one_more(int over, bool decodes)
    {
        var rank = new Response { CmdID = 2070, bin = EmptyItems(Limit + over) };
        // A packed run of numbers counts each number, not the one field that holds them.
        var packed = new Response { CmdID = 2067, bin = Run(7, Enumerable.Repeat((byte)1, Limit + over).ToArray()) };
        // One ranking holding the rest as its players: the count runs through nested lists.
        var players = Enumerable.Range(0, Limit - 1 + over).SelectMany(_ => new byte[] { 0x12, 0x00 }).ToArray();
        var nested = new Response { CmdID = 2070, bin = Run(1, players) };
        if (decodes)
        {
            Assert.Equal(Limit, rank.Parse<ResponseGetRank>()!.rankList.Count);
            Assert.Equal(Limit, packed.Parse<ResponseGivePresent>()!.single.Count);
            Assert.Equal(Limit - 1, nested.Parse<ResponseGetRank>()!.rankList.Single().rankPlayers.Count);
        }
        else
        {
            Assert.Throws<MessageDecodeException>(() => rank.Parse<ResponseGetRank>());
            Assert.Throws<MessageDecodeException>(() => packed.Parse<ResponseGivePresent>());
            Assert.Throws<MessageDecodeException>(() => nested.Parse<ResponseGetRank>());
        }
    }

    [Fact]
    public void A_four_megabyte_frame_of_empty_rows_is_refused_within_one_frame_and_the_ranking_stays()
    {
        using var rig = new HandlerRig(withNetwork: true);
        rig.Fixture.Relaunch();
        rig.LogIn();
        rig.Net!.CreateNet().Connect();
        var link = FakeTcpClient.Made.Single();
        link.Accept();
        rig.Host.Step();
        link.Receive(Frame(2070, new ResponseGetRank { rankList = { new Rank { type = 9 } } }));
        rig.Host.Step();
        var ranking = rig.Player.listRank;
        rig.Events.Clear();

        var body = EmptyItems((AppSettings.MaxFrameBytes - 16) / 2);
        var frame = new byte[9 + body.Length];
        frame[0] = 0x76;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(1), 2070);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(5), body.Length);
        body.CopyTo(frame, 9);
        link.Receive(frame);
        rig.Host.Step();

        Assert.Contains(rig.Fixture.Logged, l => l.Contains("command 2070") && l.Contains("list elements") && l.Contains("ignored"));
        Assert.Empty(rig.Events);
        Assert.Same(ranking, rig.Player.listRank);
        Assert.Equal(9, rig.Player.listRank.Single().type);
    }
}
