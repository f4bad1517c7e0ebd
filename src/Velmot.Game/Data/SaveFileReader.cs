/*
 * Turns the bytes of a save into a GameDataModel in two stages. Read checks size and header,
 * decodes the buffer into one record, and goes on only if that record ends the file and is of the
 * expected type. Map then fills a new model from it, calling MapLevel for each city, while Pairs
 * walks the entries of a dictionary and Name and Member find the fields. The model is returned
 * only once the whole map is done, so a file that fails halfway yields none. Failures in decoding
 * or mapping come out as SaveFileException, except running out of memory, which passes through.
 */
using System.Formats.Nrbf;

namespace Velmot.Game.Data;

/// <summary>
/// Reads a save file through the safe MS-NRBF decoder (it loads no types) and maps the records by hand into
/// a <see cref="GameDataModel"/>. Anything the game did not write, or cannot run with, is refused with a
/// <see cref="SaveFileException"/> that says what is wrong.
/// </summary>
public static class SaveFileReader
{
    /// <summary>Files beyond this size are not progress of this game; refusing them keeps a stray file from filling memory.</summary>
    public const int MaxFileSize = 16 * 1024 * 1024;

    /// <summary>Decodes one progress record from the whole of <paramref name="bytes"/>.</summary>
    public static GameDataModel Read(byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            throw new SaveFileException("the file is empty");
        }

        // Checked before decoding starts; a file of exactly 16,777,216 bytes is still accepted.
        if (bytes.Length > MaxFileSize)
        {
            throw new SaveFileException($"the file is {bytes.Length} bytes long, far more than any progress");
        }

        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
        {
            throw new SaveFileException("the file does not start with a serialisation header");
        }

        using MemoryStream stream = new(bytes, writable: false);
        SerializationRecord root;
        try
        {
            // The stream stays open because its position is read afterwards, both for the error
            // text and for the check on bytes that follow.
            root = NrbfDecoder.Decode(stream, leaveOpen: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A decoder that failed with all bytes consumed wanted more, so the file was cut
            // short; otherwise the position tells roughly where the damage lies.
            throw new SaveFileException(stream.Position >= stream.Length
                ? $"the file ends too early ({Reason(e)})"
                : $"the file is damaged at byte {stream.Position} ({Reason(e)})", e);
        }

        if (stream.Position != stream.Length)
        {
            throw new SaveFileException($"{stream.Length - stream.Position} bytes follow the end of the record");
        }

        // Only the simple type name is compared, so a save made under another namespace or
        // assembly version still passes.
        if (root is not ClassRecord record || record.TypeName.Name != nameof(GameDataModel))
        {
            throw new SaveFileException($"the file holds a {Printable(root.TypeName.FullName)}, not a {nameof(GameDataModel)}");
        }

        try
        {
            return Map(record);
        }
        catch (SaveFileException)
        {
            // Rethrown as it is, so that the general catch below does not wrap a message that
            // already says exactly what is wrong.
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SaveFileException($"the record does not have the shape of the progress ({Reason(e)})", e);
        }
    }

    private static GameDataModel Map(ClassRecord r)
    {
        GameDataModel m = new()
        {
            Gold = ReadBigInteger(Member(r, "Gold")),
            LocationMapId = r.GetInt32(Name(r, "LocationMapId")),
            LatestMapId = r.GetInt32(Name(r, "LatestMapId")),
            LastIdleIncomeTime = r.GetInt64(Name(r, "LastIdleIncomeTime")),
        };

        ClassRecord map = Member(r, "mapProgress");
        // Pairs runs lazily, so its errors surface inside this loop, which is still within the try
        // block of Read.
        foreach (ClassRecord pair in Pairs(map, "mapProgress"))
        {
            int city = pair.GetInt32("key");
            ClassRecord level = pair.GetClassRecord("value") ?? throw new SaveFileException($"mapProgress: the city {city} has no progress record");
            // TryAdd returns false on a repeated key instead of overwriting, which is how a
            // duplicate city is noticed.
            if (!m.mapProgress.TryAdd(city, MapLevel(level, city)))
            {
                throw new SaveFileException($"mapProgress: the city {city} is listed twice");
            }
        }

        return m;
    }

    private static GameLevelDataModel MapLevel(ClassRecord r, int city)
    {
        GameLevelDataModel l = new() { index = r.GetInt32("index") };
        foreach (ClassRecord pair in Pairs(Member(r, "pieces"), $"city {city}: pieces"))
        {
            if (!l.pieces.TryAdd(pair.GetInt32("key"), pair.GetBoolean("value")))
            {
                throw new SaveFileException($"city {city}: pieces: the piece {pair.GetInt32("key")} is listed twice");
            }
        }

        foreach (ClassRecord pair in Pairs(Member(r, "attrLevels"), $"city {city}: attrLevels"))
        {
            if (!l.attrLevels.TryAdd(pair.GetInt32("key"), pair.GetInt32("value")))
            {
                throw new SaveFileException($"city {city}: attrLevels: the attribute {pair.GetInt32("key")} is listed twice");
            }
        }

        return l;
    }

    // A dictionary that never held an entry has no pair array at all.
    private static IEnumerable<ClassRecord> Pairs(ClassRecord dict, string what)
    {
        if (!dict.HasMember("KeyValuePairs"))
        {
            yield break;
        }

        SerializationRecord? pairs = dict.GetSerializationRecord("KeyValuePairs");
        if (pairs == null)
        {
            yield break;
        }

        // An array of records is expected here; an array of plain numbers, for example, fails this
        // test.
        if (pairs is not SZArrayRecord<SerializationRecord> array)
        {
            throw new SaveFileException($"{what}: the entries are not a list of pairs");
        }

        foreach (SerializationRecord? e in array.GetArray())
        {
            // A null slot in the array ends up here too, since the cast then gives null.
            yield return e as ClassRecord ?? throw new SaveFileException($"{what}: an entry is not a pair");
        }
    }

    private static BigInt ReadBigInteger(ClassRecord r)
    {
        int sign = r.GetInt32("_sign");
        // Without digits the value is _sign itself: _sign = -7 means -7. With digits, _sign gives
        // only the sign.
        if (r.GetSerializationRecord("_bits") is not SerializationRecord bitsRecord)
        {
            return sign;
        }

        if (bitsRecord is not SZArrayRecord<uint> bitsArray)
        {
            throw new SaveFileException("Gold: the digits are not a list of 32-bit words");
        }

        uint[] bits = bitsArray.GetArray();
        byte[] bytes = new byte[bits.Length * 4];
        for (int i = 0; i < bits.Length; i++)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i * 4), bits[i]);
        }

        // Read as unsigned so that a set top bit stays part of the number. The words 0x2A05F200, 1
        // with sign 1 give 4,294,967,296 + 705,032,704 = 5,000,000,000.
        BigInt magnitude = new(bytes, isUnsigned: true, isBigEndian: false);
        return sign < 0 ? -magnitude : magnitude;
    }

    // Accessors are written under their backing field's name; a plain field of the same name is taken too.
    private static string Name(ClassRecord r, string member)
    {
        // The compiler names the field behind the property Gold "<Gold>k__BackingField". That name
        // wins if both exist; LastIdleIncomeTime, which SaveFileWriter stores under its plain
        // name, is found by the second test.
        string backing = "<" + member + ">k__BackingField";
        if (r.HasMember(backing))
        {
            return backing;
        }

        if (r.HasMember(member))
        {
            return member;
        }

        throw new SaveFileException($"the member {member} is missing");
    }

    /// <summary>
    /// Separates two failures: Name throws when the member is absent, the text here is for one that
    /// is present but null.
    /// </summary>
    private static ClassRecord Member(ClassRecord r, string member) =>
        r.GetClassRecord(Name(r, member)) ?? throw new SaveFileException($"the member {member} is empty");

    /// <summary>
    /// The final full stop goes because callers put the text in brackets inside their own sentence.
    /// </summary>
    private static string Reason(Exception e) => Printable(e.Message.TrimEnd('.'));

    // Names read from a damaged file may hold control characters; the notice shows them as "?".
    private static string Printable(string s)
    {
        if (s.Length > 200)
        {
            s = s[..200] + "…";
        }

        // Each character is replaced by exactly one, so the length is known beforehand; a text
        // that was cut has 201 characters with the ellipsis.
        return string.Create(s.Length, s, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++)
            {
                span[i] = char.IsControl(src[i]) ? '?' : src[i];
            }
        });
    }
}
