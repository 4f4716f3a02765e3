/*
 * Feeds generated frames to FrameSchema.TryValidate and compares its verdict with what FrameReader
 * can read. One test builds frames from random bytes, the other damages the well-formed ones of
 * SampleFrames; both end in CheckConsistent, which demands a message for a refusal and a complete
 * read for an acceptance. ReadField repeats by hand how a field is laid out, so it must stay in
 * step with the layouts FrameSchema hands out.
 */
namespace Korvella.Protocol.Tests;

/// <summary>
/// Random and mutated frames against the checker and the reader: neither may throw, and whatever the
/// checker accepts must read field by field to its end.
/// </summary>
public sealed class DecoderFuzzTests
{
    private const int Rounds = 20_000;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_bytes_never_throw_and_accepted_frames_read_whole(int seed)
    {
        // The fixed seed gives the same frames on a rerun, so a failure can be reproduced from the
        // test's argument.
        var random = new Random(seed);
        var sets = Enum.GetValues<FrameSet>();
        for (var i = 0; i < Rounds; i++)
        {
            // The upper bound is exclusive: lengths run from 0 to 63, the empty frame included.
            var frame = new byte[random.Next(0, 64)];
            random.NextBytes(frame);
            // Half the time start with a real op code so the layouts get past the first byte.
            if (frame.Length > 0 && random.Next(2) == 0)
            {
                // The op code comes from one randomly chosen set while the frame is checked
                // against all of them, so a set also meets op codes picked for another.
                var ops = FrameSchema.OpCodesOf(sets[random.Next(sets.Length)]).ToArray();
                frame[0] = (byte)ops[random.Next(ops.Length)];
            }

            foreach (var set in sets)
                CheckConsistent(frame, set);
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Mutated_well_formed_frames_never_throw_and_accepted_ones_read_whole(int seed)
    {
        var random = new Random(seed);
        var samples = SampleFrames.All().ToArray();
        for (var i = 0; i < Rounds; i++)
        {
            var (set, _, original) = samples[random.Next(samples.Length)];
            var frame = Mutate(original, random);
            CheckConsistent(frame, set);
        }
    }

    /// <summary>
    /// Applies one to three random edits to a copy, leaving the sample intact for later rounds. The
    /// result may still be valid, so the caller expects no particular verdict.
    /// </summary>
    private static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = original.ToList();
        var edits = random.Next(1, 4);
        for (var e = 0; e < edits; e++)
        {
            switch (random.Next(4))
            {
                case 0 when bytes.Count > 0:
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                    break;
                case 1 when bytes.Count > 0:
                    bytes.RemoveAt(random.Next(bytes.Count));
                    break;
                case 2:
                    bytes.Insert(random.Next(bytes.Count + 1), (byte)random.Next(256));
                    break;
                // Draws 0 and 1 also land here once the list is empty, and then nothing happens.
                // Index 0 is spared to keep the op code, so two bytes are needed: with one,
                // Next(1, 1) returns 1, which is past the end.
                default:
                    // Lengths are where decoders usually break: set one byte to an extreme.
                    if (bytes.Count > 1)
                        bytes[random.Next(1, bytes.Count)] = random.Next(2) == 0 ? (byte)0xFF : (byte)0;
                    break;
            }
        }

        return [.. bytes];
    }

    private static void CheckConsistent(byte[] frame, FrameSet set)
    {
        if (!FrameSchema.TryValidate(frame, set, out var op, out var error))
        {
            Assert.False(string.IsNullOrEmpty(error.Message));
            return;
        }

        // Accepted: a handler reading the op's layout field by field must reach the end without a fault.
        var reader = new FrameReader(frame);
        Assert.True(reader.TryReadOpCode(out var read));
        Assert.Equal(op, read);
        foreach (var field in FrameSchema.LayoutOf(set, op)!)
            Assert.True(ReadField(ref reader, field), $"{op} {field}: {reader.Error}");
        // Leftover bytes would mean the checker accepted more than the layout describes.
        Assert.True(reader.ExpectEnd());
    }

    private static bool ReadField(ref FrameReader reader, FieldKind field)
    {
        switch (field)
        {
            case FieldKind.Int32:
                return reader.TryReadInt32(out _);
            case FieldKind.Name:
                return reader.TryReadName(out _);
            case FieldKind.Text:
                return reader.TryReadText(out _);
            case FieldKind.Value:
                return reader.TryReadValue(out _);
            case FieldKind.Properties:
                return reader.TryReadProperties(out _);
            case FieldKind.StringTable:
                return reader.TryReadStringTable(out _);
            case FieldKind.NameList:
                return reader.TryReadNameList(out _);
            case FieldKind.RoomList:
                // The count is read against its limit first, then that many entries of a name,
                // three single bytes and properties.
                if (!reader.TryReadCount(ProtocolLimits.MaxRoomListEntries, "rooms", false, out var rooms))
                    return false;
                for (var i = 0; i < rooms; i++)
                {
                    if (!reader.TryReadName(out _) || !reader.TryReadByte(out _) || !reader.TryReadByte(out _)
                        || !reader.TryReadByte(out _) || !reader.TryReadProperties(out _))
                        return false;
                }

                return true;
            case FieldKind.MemberList:
                if (!reader.TryReadCount(ProtocolLimits.MaxRoomPlayers, "members", true, out var members))
                    return false;
                for (var i = 0; i < members; i++)
                {
                    if (!reader.TryReadInt32(out _) || !reader.TryReadName(out _))
                        return false;
                }

                return true;
            // Kinds without a case are read as one byte; a new, longer kind needs its own case, or
            // the fields after it are read from the wrong place.
            default:
                return reader.TryReadByte(out _);
        }
    }
}
