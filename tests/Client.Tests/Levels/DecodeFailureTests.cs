/*
 * Feeds a body that cannot be decoded to each listed reply command and checks that the client logs
 * one warning and keeps its state. The frame header is valid, so the failure arises in decoding
 * the body and not in splitting the stream. State is compared through a snapshot of the role, the
 * result screen's visibility and the running flag.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Engine;

namespace Client.Tests.Levels;

/// <summary>Replies whose body does not decode, as a hostile or broken server sends them, through the real connection.</summary>
public class DecodeFailureTests
{
    [Theory]
    [InlineData(2001)]
    [InlineData(2002)]
    [InlineData(2003)]
    [InlineData(2010)]
    [InlineData(2011)]
    [InlineData(2012)]
    [InlineData(2013)]
    [InlineData(2200)]
    public void A_reply_that_does_not_decode_is_one_warning_and_changes_nothing(int id)
    {
        using var rig = new LevelRig().Start();
        Runtime.Build(() => new GameObject("SetupPanel", rig.Ui.Transform).AddComponent<SetupUI>());
        rig.Host.Step();
        // Taken as text because the role is a mutable object: a kept reference would show any
        // change on both sides of the comparison.
        var before = JsonSerializer.Serialize(rig.Player.Role);
        bool resultShown = rig.Result.GameObject.ActiveSelf;
        // Start-up lines are dropped so that the single-warning check counts what this frame
        // causes.
        rig.Logged.Clear();

        // Field 1 claims five bytes and one follows.
        byte[] body = [0x0A, 0x05, 0x01];
        var frame = new byte[ByteBuffer.HEAD_SIZE + body.Length];
        frame[0] = CommandBuilder.Head;
        BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(1), (uint)id);
        BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(5), (uint)body.Length);
        body.CopyTo(frame, ByteBuffer.HEAD_SIZE);
        rig.Link.Receive(frame);
        rig.Host.Step();
        rig.Host.Step();

        Assert.Single(rig.Logged, l => l.Contains($"command {id}") && l.Contains("ignored"));
        Assert.DoesNotContain(rig.Logged, l => l.StartsWith("handler ", StringComparison.Ordinal));
        Assert.Equal(before, JsonSerializer.Serialize(rig.Player.Role));
        Assert.Equal(resultShown, rig.Result.GameObject.ActiveSelf);
        Assert.False(rig.Game.Running);
    }
}
