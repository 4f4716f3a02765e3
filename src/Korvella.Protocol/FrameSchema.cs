/*
 * Maps each op code to an ordered list of field kinds, with one table per sender and endpoint, and
 * walks a frame against that list. TryValidate picks the table through TableOf, then passes a
 * single FrameReader to Check for one field after another. The reader carries the position and the
 * first fault, so the final result comes from the reader and not from the loop. Nothing here
 * writes to the tables once the static initialisers have run. A new kind of field needs both a
 * place in a layout and a case in Check.
 */
namespace Korvella.Protocol;

/// <summary>
/// The field layout of every op code, and a check that a frame follows its layout exactly. The
/// server checks each frame this way before it reads a field, so a handler never meets a short or
/// garbled frame.
/// </summary>
public static class FrameSchema
{
    /// <summary>
    /// Each array gives the fields in wire order, starting after the op code byte. SetNickname with
    /// the name "Ann" is therefore 1 + 4 + 2 + 3 = 10 bytes: op code, integer, name length, name.
    /// </summary>
    private static readonly Dictionary<OpCode, FieldKind[]> RoomClient = new()
    {
        [OpCode.Authenticate] = [FieldKind.Name, FieldKind.Name, FieldKind.Name, FieldKind.StringTable],
        [OpCode.SetNickname] = [FieldKind.Int32, FieldKind.Name],
        [OpCode.JoinLobby] = [FieldKind.Int32],
        [OpCode.LeaveLobby] = [FieldKind.Int32],
        [OpCode.JoinRandomRoom] = [FieldKind.Int32, FieldKind.Properties, FieldKind.MaxPlayers],
        [OpCode.CreateRoom] =
        [
            FieldKind.Int32, FieldKind.Name, FieldKind.MaxPlayers, FieldKind.RoomFlags, FieldKind.Properties,
            FieldKind.NameList,
        ],
        [OpCode.JoinRoom] = [FieldKind.Int32, FieldKind.Name],
        [OpCode.LeaveRoom] = [FieldKind.Int32],
        [OpCode.SetRoomFlags] = [FieldKind.Int32, FieldKind.RoomFlags, FieldKind.RoomFlags],
        [OpCode.RaiseEvent] = [FieldKind.EventCode, FieldKind.Value],
        [OpCode.LookUpRoom] = [FieldKind.Int32, FieldKind.Name],
        [OpCode.FindHeldSeat] = [FieldKind.Int32],
        [OpCode.WatchTable] = [FieldKind.Int32, FieldKind.Name],
        [OpCode.StopWatching] = [FieldKind.Int32],
    };

    /// <summary>
    /// Must stay above RoomServer and ChatServer: static fields initialise in textual order, and
    /// copying a table that is still null would throw while the type loads.
    /// </summary>
    private static readonly Dictionary<OpCode, FieldKind[]> Shared = new()
    {
        [OpCode.Connected] = [FieldKind.Name, FieldKind.Name],
        [OpCode.Result] = [FieldKind.Int32, FieldKind.ErrorCode, FieldKind.Text],
        [OpCode.Error] = [FieldKind.ErrorCode, FieldKind.Text],
        [OpCode.Disconnect] = [FieldKind.DisconnectCause, FieldKind.Text],
    };

    /// <summary>
    /// Starts as a copy of Shared, so entries added here do not reach the chat table. The indexer
    /// overwrites silently, so repeating a shared op code here would replace its layout for rooms
    /// only.
    /// </summary>
    private static readonly Dictionary<OpCode, FieldKind[]> RoomServer = new(Shared)
    {
        [OpCode.RoomList] = [FieldKind.RoomList],
        [OpCode.JoinedRoom] =
        [
            FieldKind.Int32, FieldKind.Name, FieldKind.MaxPlayers, FieldKind.RoomFlags, FieldKind.Properties,
            FieldKind.NameList, FieldKind.Int32, FieldKind.Int32, FieldKind.MemberList,
        ],
        [OpCode.PlayerJoined] = [FieldKind.Int32, FieldKind.Name],
        [OpCode.PlayerLeft] = [FieldKind.Int32],
        [OpCode.MasterChanged] = [FieldKind.Int32],
        [OpCode.NicknameChanged] = [FieldKind.Int32, FieldKind.Name],
        [OpCode.RoomFlagsChanged] = [FieldKind.RoomFlags],
        [OpCode.Event] = [FieldKind.Int32, FieldKind.Name, FieldKind.EventCode, FieldKind.Value],
        [OpCode.RoomFound] =
        [
            FieldKind.Int32, FieldKind.Name, FieldKind.Byte, FieldKind.MaxPlayers, FieldKind.RoomFlags,
            FieldKind.Properties,
        ],
        [OpCode.HeldSeat] = [FieldKind.Int32, FieldKind.Name, FieldKind.Int32],
    };

    /// <summary>
    /// Authenticate reuses the room layout array, which keeps the handshake identical on both
    /// endpoints and requires RoomClient to be initialised first.
    /// </summary>
    private static readonly Dictionary<OpCode, FieldKind[]> ChatClient = new()
    {
        [OpCode.Authenticate] = RoomClient[OpCode.Authenticate],
        [OpCode.Subscribe] = [FieldKind.Int32, FieldKind.NameList],
        [OpCode.Unsubscribe] = [FieldKind.Int32, FieldKind.NameList],
        [OpCode.SetStatus] = [FieldKind.Int32, FieldKind.Status],
        [OpCode.Follow] = [FieldKind.Int32, FieldKind.NameList],
        [OpCode.Unfollow] = [FieldKind.Int32, FieldKind.NameList],
        [OpCode.SendPrivateMessage] = [FieldKind.Int32, FieldKind.Name, FieldKind.Text],
    };

    private static readonly Dictionary<OpCode, FieldKind[]> ChatServer = new(Shared)
    {
        [OpCode.StatusUpdate] = [FieldKind.Name, FieldKind.Status],
        [OpCode.PrivateMessage] = [FieldKind.Name, FieldKind.Text],
    };

    /// <summary>
    /// The layout of <paramref name="op"/> in <paramref name="set"/>, or null when the op does not belong there.
    /// </summary>
    public static IReadOnlyList<FieldKind>? LayoutOf(FrameSet set, OpCode op) =>
        TableOf(set).TryGetValue(op, out var layout) ? layout : null;

    /// <summary>Every op code that <paramref name="set"/> accepts.</summary>
    public static IReadOnlyCollection<OpCode> OpCodesOf(FrameSet set) => TableOf(set).Keys;

    /// <summary>
    /// Checks that <paramref name="frame"/> is one whole, well-formed frame of <paramref name="set"/>.
    /// Never throws; a fault comes back in <paramref name="error"/>.
    /// </summary>
    public static bool TryValidate(ReadOnlySpan<byte> frame, FrameSet set, out OpCode op, out ProtocolError error)
    {
        error = default;
        op = 0;
        // The size is checked before any field is read, so an oversized frame costs no parsing and
        // leaves op at 0.
        if (frame.Length > ProtocolLimits.MaxFrameBytes)
        {
            error = new ProtocolError(ErrorCode.MalformedFrame,
                $"a frame of {frame.Length} bytes is over the limit of {ProtocolLimits.MaxFrameBytes}");
            return false;
        }

        var reader = new FrameReader(frame);
        // Reading one byte fails only when the frame has none, so this branch covers just the
        // empty frame.
        if (!reader.TryReadOpCode(out op))
        {
            error = new ProtocolError(ErrorCode.MalformedFrame, "an empty frame");
            return false;
        }

        // An op code that is valid elsewhere still fails here: Subscribe (0x41) checked against
        // RoomClient gives UnknownOpCode. In that case op keeps the byte that was read, so the
        // caller can see what was sent.
        if (!TableOf(set).TryGetValue(op, out var layout))
        {
            error = new ProtocolError(ErrorCode.UnknownOpCode, $"op code 0x{(byte)op:X2} is not known here");
            return false;
        }

        foreach (var field in layout)
        {
            // Leaving the loop early loses nothing, because a failed check has already recorded
            // its fault in the reader.
            if (!Check(ref reader, field))
                break;
        }

        // Returns false if a field failed or if bytes are left over. One extra byte after a
        // complete SetNickname frame is enough to refuse it.
        if (reader.ExpectEnd())
            return true;
        error = reader.Error ?? new ProtocolError(ErrorCode.MalformedFrame, "malformed frame");
        return false;
    }

    /// <summary>
    /// The reader is a mutable struct and must be passed by ref; a copy would advance alone, and
    /// the next field would be read from the old position.
    /// </summary>
    private static bool Check(ref FrameReader reader, FieldKind field)
    {
        switch (field)
        {
            case FieldKind.Byte:
                return reader.TryReadByte(out _);
            case FieldKind.Bool:
                return reader.TryReadBool(out _);
            case FieldKind.Int32:
                return reader.TryReadInt32(out _);
            case FieldKind.Name:
                return reader.TryReadName(out _);
            case FieldKind.Text:
                return reader.TryReadText(out _);
            case FieldKind.Value:
                // Checks the tag, length and UTF-8 without allocating a string, unlike the Text
                // case.
                return reader.TrySkipValue();
            case FieldKind.Properties:
                // Builds the whole dictionary although it is discarded, since that is how a
                // repeated key is detected.
                return reader.TryReadProperties(out _);
            case FieldKind.StringTable:
                return reader.TryReadStringTable(out _);
            case FieldKind.NameList:
                return reader.TryReadNameList(out _);
            case FieldKind.EventCode:
                // Codes 0 to 199 pass; 200 fails with InvalidValue.
                return InRange(ref reader, ProtocolLimits.MaxEventCode, "event code");
            case FieldKind.Status:
                return InRange(ref reader, ProtocolLimits.MaxStatus, "status");
            case FieldKind.MaxPlayers:
                return InRange(ref reader, ProtocolLimits.MaxRoomPlayers, "maximum players");
            case FieldKind.RoomFlags:
                // The bound is a numeric comparison with both flags combined. A flag added with a
                // higher bit is refused until this bound and the one in the RoomList case include
                // it.
                return InRange(ref reader, (byte)(RoomFlags.Open | RoomFlags.Visible), "room flags");
            case FieldKind.ErrorCode:
                // The enum has gaps, so membership is tested instead of a range: 19 and 25 pass,
                // 20 is refused. A new enum member is accepted without a change here.
                return reader.TryReadByte(out var code) && (Enum.IsDefined((ErrorCode)code)
                    || reader.Fail(ErrorCode.MalformedFrame, $"unknown error code {code}"));
            case FieldKind.DisconnectCause:
                return reader.TryReadByte(out var cause) && (Enum.IsDefined((DisconnectCause)cause)
                    || reader.Fail(ErrorCode.MalformedFrame, $"unknown disconnect cause {cause}"));
            case FieldKind.RoomList:
                // The count is capped at 200 and at the bytes remaining, but an entry needs at
                // least 6 bytes, so the reads in the loop can still run out.
                if (!reader.TryReadCount(ProtocolLimits.MaxRoomListEntries, "rooms", byteCount: false, out var rooms))
                    return false;
                for (var i = 0; i < rooms; i++)
                {
                    // An entry has the fields of RoomFound without its leading integer; the two
                    // must be changed together if they are to stay alike.
                    if (!reader.TryReadName(out _) || !reader.TryReadByte(out _)
                        || !InRange(ref reader, ProtocolLimits.MaxRoomPlayers, "maximum players")
                        || !InRange(ref reader, (byte)(RoomFlags.Open | RoomFlags.Visible), "room flags")
                        || !reader.TryReadProperties(out _))
                        return false;
                }

                return true;
            case FieldKind.MemberList:
                // This count is one byte, whereas the room list uses two.
                if (!reader.TryReadCount(ProtocolLimits.MaxRoomPlayers, "members", byteCount: true, out var members))
                    return false;
                for (var i = 0; i < members; i++)
                {
                    if (!reader.TryReadInt32(out _) || !reader.TryReadName(out _))
                        return false;
                }

                return true;
            default:
                // Reached when a layout names a kind without a case above; frames that get as far
                // as that field then fail with InternalError.
                return reader.Fail(ErrorCode.InternalError, $"no check for field kind {field}");
        }
    }

    /// <summary>
    /// There is no lower bound, so 0 passes. Fail returns false after recording the fault, which
    /// lets it end the condition. InvalidValue marks a readable but excessive number, as opposed to
    /// MalformedFrame.
    /// </summary>
    private static bool InRange(ref FrameReader reader, byte max, string what) =>
        reader.TryReadByte(out var b) && (b <= max || reader.Fail(ErrorCode.InvalidValue, $"{what} {b} is over {max}"));

    /// <summary>
    /// Any value other than the three named sets gets the chat server table, so a new FrameSet
    /// member needs its own arm.
    /// </summary>
    private static Dictionary<OpCode, FieldKind[]> TableOf(FrameSet set) => set switch
    {
        FrameSet.RoomClient => RoomClient,
        FrameSet.RoomServer => RoomServer,
        FrameSet.ChatClient => ChatClient,
        _ => ChatServer,
    };
}
