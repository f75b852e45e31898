/*
 * Checks that recorded frames survive packing, encoding and decoding without any loss, and that a
 * bad file is refused with a readable reason. Track builds a recording along with the plain
 * numbers it should contain, which the tests compare after each stage. The damage cases start from
 * one good encoded replay and alter copies of it. Decode and Load return null on failure and hand
 * the reason back through an out parameter.
 */
using Torvane.Game.Level.Records;
using Torvane.Game.Records;

namespace Torvane.Game.Tests.Records;

public class ReplayFileTests
{
    /// <summary>A track of frames that move, jump and hit the integer limits.</summary>
    private static (ReplayTrack Track, int[] Values) Track(int frames)
    {
        int channels = PoseRig.ChannelCount;
        // No initial space and small chunks force the track to grow while it is being written.
        var track = new ReplayTrack(channels, initialBytes: 0, chunkBytes: 2048);
        var values = new int[frames * channels];
        var frame = new int[channels];
        for (int f = 0; f < frames; f++)
        {
            for (int c = 0; c < channels; c++)
            {
                // The channels cover different kinds of change: constant, steady, smooth, extreme
                // and accelerating. The fourth kind jumps between the largest and nearly the
                // smallest integer around every 97th frame, a difference that does not fit in 32
                // bits.
                frame[c] = (c % 5) switch
                {
                    0 => 0,
                    1 => f * 37 - 5000,
                    2 => (int)(4000 * Math.Sin(f * 0.05 + c)),
                    3 => f % 97 == 0 ? int.MaxValue : int.MinValue + c,
                    _ => f * f * (c + 1),
                };
            }
            // The values are laid out frame by frame, so channel c of frame f is at f * channels +
            // c. The same array is refilled for each frame, so the track has to take its numbers
            // during Write.
            frame.CopyTo(values, f * channels);
            track.Write(frame);
        }
        return (track, values);
    }

    [Fact]
    public void Frames_come_back_exactly_from_the_track_and_from_the_file()
    {
        var (track, values) = Track(300);
        Assert.True(track.PackedBytes > 2048, "the frames span several chunks");
        Assert.True(track.TryUnpack(out var unpacked));
        Assert.Equal(values, unpacked);

        var info = new ReplayInfo { level = 4, mode = 1, bike = 9, time_s = 6f, falls = 2, checkpoints_s = [1.5f, 4.25f] };
        var back = Replay.Decode(Replay.Encode(info, track), out var problem);
        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.Equal((300, 4, 1, 9, 2), (back.Frames, back.Info.level, back.Info.mode, back.Info.bike, back.Info.falls));
        Assert.Equal([1.5f, 4.25f], back.Info.checkpoints_s);
        for (int f = 0; f < 300; f++) Assert.True(back.Frame(f).SequenceEqual(values.AsSpan(f * track.Channels, track.Channels)), $"frame {f}");
        // Frames are 0.02 s apart, so this time lies halfway between frames 10 and 11 and gives a
        // blend of 0.5.
        var (a, b, t) = back.At(10.5 * 0.02);
        Assert.Equal((10, 11), (a, b));
        Assert.Equal(0.5f, t, 1e-4f);
        // A time beyond the end stays on the last frame, number 299, with no blending.
        Assert.Equal((299, 299, 0f), back.At(1e6));
    }

    [Fact]
    public void A_damaged_file_or_one_of_another_version_is_refused_with_the_reason()
    {
        var (track, _) = Track(50);
        var good = Replay.Encode(new ReplayInfo { level = 1 }, track);
        // The version cases do not recompute the checksum, yet the reason must name the version
        // and not damage. The text case is long enough that its length alone cannot explain the
        // refusal.
        var cases = new List<(byte[] Bytes, string Reason)>
        {
            (Flip(good, good.Length / 2), "damaged (its checksum does not match)"),
            (Flip(good, good.Length - 1), "damaged (its checksum does not match)"),
            (good[..(good.Length - 40)], "damaged"),
            ("not a replay at all, just some text that is long enough"u8.ToArray(), "it is not a replay"),
            ([], "it is not a replay"),
            (WithVersion(good, 4, 2), "recorded by another version of the game (replay format 2.1; this game plays 1.1)"),
            (WithVersion(good, 8, 7), "recorded by another version of the game (replay format 1.7; this game plays 1.1)"),
        };
        foreach (var (bytes, reason) in cases)
        {
            Assert.Null(Replay.Decode(bytes, out var problem));
            Assert.Contains(reason, problem, StringComparison.Ordinal);
        }

        string dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "torvane-replay-" + Guid.NewGuid().ToString("N"))).FullName;
        string path = Path.Combine(dir, "F1.tvr");
        File.WriteAllBytes(path, Flip(good, 30));
        Assert.Null(Replay.Load(path, out var message));
        Assert.Equal("The replay F1.tvr cannot be played: it is damaged (its checksum does not match).", message);
        // A missing file is reported through the message as well, not by an exception.
        Assert.Null(Replay.Load(Path.Combine(dir, "missing.tvr"), out message));
        Assert.StartsWith("The replay missing.tvr cannot be played: it could not be read", message, StringComparison.Ordinal);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        // XOR with a non-zero value is certain to change the byte.
        copy[at] ^= 0x5A;
        return copy;
    }

    private static byte[] WithVersion(byte[] bytes, int at, int version)
    {
        var copy = bytes.ToArray();
        // Overwrites four bytes: offset 4 holds the first part of the version and offset 8 the
        // second, so writing 7 at offset 8 turns 1.1 into 1.7.
        BitConverter.GetBytes(version).CopyTo(copy, at);
        return copy;
    }
}
