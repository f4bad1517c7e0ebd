/*
 * Encodes a model by working through a queue instead of recursing. Write resets the fields, puts
 * the header and the root, and then takes queued objects in order; writing one may reference
 * others, which get their id at once and their record later. The ids come from the field current,
 * so the order of calls to RefId and NewId, and of the inline struct ids, decides the bytes. Names
 * holds the constant parts, whose member lists must match the order in which the Write methods put
 * the values. Buffer, digits and id tables are shared by all steps, so one instance serves one
 * call at a time.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Velmot.Game.Data;

/// <summary>
/// Writes a <see cref="GameDataModel"/> as one MS-NRBF record, byte for byte as the platform's binary
/// formatter writes the model classes as declared: auto-properties as their backing fields, gold as
/// <c>System.Numerics.BigInteger</c> (<c>_sign</c>, <c>_bits</c>), maps as <c>Dictionary</c> (<c>Version</c>,
/// <c>Comparer</c>, <c>HashSize</c>, <c>KeyValuePairs</c>). Other tools that read such files read ours.
/// <para>
/// The object ids follow the formatter's own numbering: one counter shared by objects, libraries and inline
/// values, which moves on every id request except a repeat of the object asked for last. The record
/// metadata is written once per type and reused through class-with-id records when the member list is the
/// same, as the formatter does. Everything constant is encoded once, so a save is a few copies into a
/// reused buffer.
/// </para>
/// </summary>
public sealed class SaveFileWriter
{
    /// <summary>
    /// The byte that opens a record and tells a reader how to take what follows. The values belong
    /// to the format and cannot be renumbered.
    /// </summary>
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ArraySinglePrimitive = 15;

    /// <summary>
    /// Keyed by identity, not by equality: two separate objects get two ids, and one object
    /// referenced twice is written once.
    /// </summary>
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Objects that have an id but no record yet. Entries are not removed during a write; the loop
    /// in Write moves an index over them.
    /// </summary>
    private readonly List<Pending> queue = new();
    /// <summary>
    /// For each dictionary kind, the first record that carried metadata. Ids start at 1, so an Id
    /// of 0 means none was written yet.
    /// </summary>
    private readonly DictMeta[] dictMeta = new DictMeta[3];
    /// <summary>
    /// The id of the first pair of each kind: slot 0 for levels, 1 for pieces, 2 for attributes.
    /// These ids are negative, and 0 means none yet.
    /// </summary>
    private readonly int[] pairMeta = new int[3];
    /// <summary>
    /// The digits of gold, filled by Magnitude while the root is written and read later by
    /// WriteBits. They survive in between because Magnitude runs at most once per save.
    /// </summary>
    private uint[] words = new uint[8];
    private byte[] buffer = new byte[8192];
    private int length;
    /// <summary>
    /// The next free number. Objects, libraries and arrays take it as it is, inline structs take it
    /// negated.
    /// </summary>
    private int current;
    /// <summary>
    /// The object RefId was last asked for, or null after NewId; asking for it again does not move
    /// the counter.
    /// </summary>
    private object? previous;
    private int previousId;
    private int levelMeta;

    /// <summary>
    /// The numbers matter: 0 to 2 index dictMeta and the table behind DictionaryMeta, and the pair
    /// array of each dictionary lies six above it.
    /// </summary>
    private enum Kind
    {
        Levels = 0,
        Pieces = 1,
        Attrs = 2,
        Comparer = 3,
        Level = 4,
        Bits = 5,
        LevelPairs = 6,
        PiecePairs = 7,
        AttrPairs = 8,
    }

    /// <summary>The bytes of the last <see cref="Write"/>, valid until the next call.</summary>
    public ReadOnlySpan<byte> Bytes => buffer.AsSpan(0, length);

    /// <summary>Encodes the whole model; the result stays in <see cref="Bytes"/>.</summary>
    public ReadOnlySpan<byte> Write(GameDataModel model)
    {
        // Everything is reset at the start, not the end, so a write that threw leaves nothing
        // behind that could disturb the next one. The arrays keep their size.
        length = 0;
        current = 1;
        previous = null;
        previousId = 0;
        levelMeta = 0;
        ids.Clear();
        queue.Clear();
        Array.Clear(dictMeta);
        Array.Clear(pairMeta);

        // Must be the first id taken: the root becomes 1, which leaves 2 and 3 for the libraries
        // that Names refers to by number.
        int rootId = RefId(model, out _);
        Put(Names.Header);
        PutInt32(rootId);
        PutInt32(-1);
        PutInt32(1);
        PutInt32(0);

        WriteRoot(model, rootId);
        // Count is read again on each turn because the records written here append to the queue.
        // With one city and small gold, the map is 5, its comparer 6, its pair array 7, the pair
        // -8, the level 9, its pieces 10 and its attributes 11.
        for (int head = 0; head < queue.Count; head++)
        {
            Pending p = queue[head];
            switch (p.Kind)
            {
                case Kind.Levels:
                    // EnsureCapacity(0) returns the capacity the dictionary has now and asks for
                    // no growth; it is stored as HashSize and is 0 for one that never held an
                    // entry.
                    WriteDictionary((Dictionary<int, GameLevelDataModel>)p.Obj!, p.Id, Kind.Levels, ((Dictionary<int, GameLevelDataModel>)p.Obj!).EnsureCapacity(0), Versions.Of((Dictionary<int, GameLevelDataModel>)p.Obj!));
                    break;
                case Kind.Pieces:
                    WriteDictionary(p.Obj!, p.Id, Kind.Pieces, ((Dictionary<int, bool>)p.Obj!).EnsureCapacity(0), Versions.Of((Dictionary<int, bool>)p.Obj!));
                    break;
                case Kind.Attrs:
                    WriteDictionary(p.Obj!, p.Id, Kind.Attrs, ((Dictionary<int, int>)p.Obj!).EnsureCapacity(0), Versions.Of((Dictionary<int, int>)p.Obj!));
                    break;
                case Kind.Comparer:
                    // The comparer has no members, so its record is complete after the metadata.
                    Put(SystemClassWithMembersAndTypes);
                    PutInt32(p.Id);
                    Put(Names.ComparerMeta);
                    break;
                case Kind.Level:
                    WriteLevel((GameLevelDataModel)p.Obj!, p.Id);
                    break;
                case Kind.Bits:
                    WriteBits(p.Id, p.Count);
                    break;
                case Kind.LevelPairs:
                    WriteLevelPairs((Dictionary<int, GameLevelDataModel>)p.Obj!, p.Id);
                    break;
                case Kind.PiecePairs:
                    WritePiecePairs((Dictionary<int, bool>)p.Obj!, p.Id);
                    break;
                case Kind.AttrPairs:
                    WriteAttrPairs((Dictionary<int, int>)p.Obj!, p.Id);
                    break;
            }
        }

        // Closes the stream; SaveFileReader refuses any bytes after this one.
        Put(MessageEnd);
        return Bytes;
    }

    private void WriteRoot(GameDataModel m, int id)
    {
        // The two libraries take ids 2 and 3 in this order. The metadata in Names is encoded with
        // these numbers, so another id request before them would make it point at the wrong
        // library.
        int game = NewId();
        Put(BinaryLibrary);
        PutInt32(game);
        Put(Names.GameLibrary);
        int numerics = NewId();
        Put(BinaryLibrary);
        PutInt32(numerics);
        Put(Names.NumericsLibrary);

        Put(ClassWithMembersAndTypes);
        PutInt32(id);
        Put(Names.RootMeta);

        // Gold: a struct written inline under a value id of its own.
        BigInt gold = m.Gold;
        Put(ClassWithMembersAndTypes);
        PutInt32(-current++);
        Put(Names.BigIntegerMeta);
        // An int above int.MinValue is stored in _sign alone, with _bits null. int.MinValue itself
        // takes the other branch: sign -1 and the single word 0x80000000.
        if (gold > int.MinValue && gold <= int.MaxValue)
        {
            PutInt32((int)gold);
            Put(ObjectNull);
        }
        else
        {
            // For larger amounts _sign holds only -1 or 1. 5,000,000,000 gives sign 1 and two
            // words, which follow in an array record of their own.
            PutInt32(gold.Sign);
            int count = Magnitude(gold);
            int bitsId = NewId();
            queue.Add(new Pending(Kind.Bits, null, bitsId, count));
            Put(MemberReference);
            PutInt32(bitsId);
        }

        // The remaining values follow the member order of Names.RootMeta; nothing in the stream
        // marks which value is which.
        PutInt32(m.LocationMapId);
        PutInt32(m.LatestMapId);
        PutInt64(m.LastIdleIncomeTime);
        Reference(m.mapProgress, Kind.Levels);
    }

    private void WriteDictionary(object dict, int id, Kind kind, int hashSize, int version)
    {
        // Decided by capacity, not by Count: a dictionary that was filled and then emptied still
        // gets a pair array, with zero entries.
        bool hasPairs = hashSize > 0;
        ref DictMeta meta = ref dictMeta[(int)kind];
        // Metadata can be reused only for the same member list, and the KeyValuePairs member
        // exists only when there are pairs.
        if (meta.Id != 0 && meta.HasPairs == hasPairs)
        {
            Put(ClassWithId);
            PutInt32(id);
            PutInt32(meta.Id);
        }
        else
        {
            Put(SystemClassWithMembersAndTypes);
            PutInt32(id);
            Put(Names.DictionaryMeta(kind, hasPairs));
            // Only the first record is remembered. If it had pairs, each later dictionary of this
            // kind without pairs carries full metadata, while those with pairs go on pointing at
            // the first.
            if (meta.Id == 0)
            {
                meta = new DictMeta(id, hasPairs);
            }
        }

        PutInt32(version);
        // The default comparer is one shared object, so the first dictionary queues its record and
        // later ones only refer to it. Such a repeat still uses up a number unless the comparer
        // was also the last object asked for, as after a dictionary without pairs.
        int comparerId = RefId(EqualityComparer<int>.Default, out bool isNew);
        if (isNew)
        {
            queue.Add(new Pending(Kind.Comparer, null, comparerId, 0));
        }

        Put(MemberReference);
        PutInt32(comparerId);
        PutInt32(hashSize);
        if (hasPairs)
        {
            int arrayId = NewId();
            // Adding the distance of six turns Levels into LevelPairs, Pieces into PiecePairs and
            // Attrs into AttrPairs.
            queue.Add(new Pending(kind + (Kind.LevelPairs - Kind.Levels), dict, arrayId, 0));
            Put(MemberReference);
            PutInt32(arrayId);
        }
    }

    /// <summary>
    /// The first level carries the metadata and later ones name its id. The two dictionaries are
    /// only referenced here; their records come when the queue reaches them.
    /// </summary>
    private void WriteLevel(GameLevelDataModel level, int id)
    {
        if (levelMeta != 0)
        {
            Put(ClassWithId);
            PutInt32(id);
            PutInt32(levelMeta);
        }
        else
        {
            Put(ClassWithMembersAndTypes);
            PutInt32(id);
            Put(Names.LevelMeta);
            levelMeta = id;
        }

        PutInt32(level.index);
        Reference(level.pieces, Kind.Pieces);
        Reference(level.attrLevels, Kind.Attrs);
    }

    /// <summary>
    /// The value of a pair is a reference, so the levels themselves follow after the whole array. A
    /// null level is written as a null record, which SaveFileReader refuses.
    /// </summary>
    private void WriteLevelPairs(Dictionary<int, GameLevelDataModel> dict, int id)
    {
        ArrayHeader(id, dict.Count, Names.LevelPairType);
        foreach (KeyValuePair<int, GameLevelDataModel> kv in dict)
        {
            PairHeader(0, Names.LevelPairMeta);
            PutInt32(kv.Key);
            Reference(kv.Value, Kind.Level);
        }
    }

    // The pieces are most of a save's records (a city has up to a few hundred): after the first pair, which
    // carries the metadata, each pair is one fixed-size record put in one go.
    private void WritePiecePairs(Dictionary<int, bool> dict, int id)
    {
        ArrayHeader(id, dict.Count, Names.PiecePairType);
        foreach (KeyValuePair<int, bool> kv in dict)
        {
            byte flag = kv.Value ? (byte)1 : (byte)0;
            if (pairMeta[1] != 0)
            {
                // One byte of room for the flag, which makes 14 bytes per piece.
                Span<byte> s = PairWithId(pairMeta[1], kv.Key, 1);
                s[0] = flag;
                continue;
            }

            PairHeader(1, Names.PiecePairMeta);
            PutInt32(kv.Key);
            Put(flag);
        }
    }

    private void WriteAttrPairs(Dictionary<int, int> dict, int id)
    {
        ArrayHeader(id, dict.Count, Names.AttrPairType);
        foreach (KeyValuePair<int, int> kv in dict)
        {
            if (pairMeta[2] != 0)
            {
                // Four bytes of room for the value, which makes 17 bytes per attribute.
                BinaryPrimitives.WriteInt32LittleEndian(PairWithId(pairMeta[2], kv.Key, 4), kv.Value);
                continue;
            }

            PairHeader(2, Names.AttrPairMeta);
            PutInt32(kv.Key);
            PutInt32(kv.Value);
        }
    }

    // A pair whose metadata is already in the stream: class-with-id record, its key, then room for the value,
    // returned for the caller to fill. The same bytes as PairHeader and PutInt32 would write.
    private Span<byte> PairWithId(int metaId, int key, int valueSize)
    {
        // One byte for the record type and four each for the pair's id, the metadata id and the
        // key.
        const int Head = 13;
        Ensure(Head + valueSize);
        // Taken after Ensure, which may replace the buffer. The value part can still hold bytes of
        // an earlier save, so the caller must fill it before anything else is written.
        Span<byte> s = buffer.AsSpan(length, Head + valueSize);
        s[0] = ClassWithId;
        // Negates the number and then advances the counter: at 8 the pair gets -8 and the next id
        // is 9.
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(1, 4), -current++);
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(5, 4), metaId);
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(9, 4), key);
        length += Head + valueSize;
        return s.Slice(Head);
    }

    /// <summary>
    /// Only opens the array. The caller must follow with exactly count pairs, since the stream has
    /// no end mark for them.
    /// </summary>
    private void ArrayHeader(int id, int count, byte[] elementType)
    {
        Put(BinaryArray);
        PutInt32(id);
        Put(0); // single-dimensional, zero-based
        PutInt32(1);
        PutInt32(count);
        Put(3); // element type: a system class, named next
        Put(elementType);
    }

    // A pair is a struct: an inline value id, full metadata the first time, a class-with-id after.
    private void PairHeader(int slot, byte[] meta)
    {
        // The number is taken in both branches, as every pair needs an id of its own. Level pairs
        // come through here each time, pieces and attributes only for their first pair.
        int id = -current++;
        if (pairMeta[slot] == 0)
        {
            Put(SystemClassWithMembersAndTypes);
            PutInt32(id);
            Put(meta);
            pairMeta[slot] = id;
        }
        else
        {
            Put(ClassWithId);
            PutInt32(id);
            PutInt32(pairMeta[slot]);
        }
    }

    private void WriteBits(int id, int count)
    {
        Put(ArraySinglePrimitive);
        PutInt32(id);
        PutInt32(count);
        Put(15); // UInt32
        // Reserves room for all the words at once, so the loop can write without further checks.
        Ensure(count * 4);
        for (int i = 0; i < count; i++)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(length), words[i]);
            length += 4;
        }
    }

    /// <summary>
    /// Puts a pointer to an object, not its contents. An object met for the first time is queued
    /// here, since an id without a record would leave the reference pointing at nothing.
    /// </summary>
    private void Reference(object? obj, Kind kind)
    {
        if (obj == null)
        {
            Put(ObjectNull);
            return;
        }

        int id = RefId(obj, out bool isNew);
        if (isNew)
        {
            queue.Add(new Pending(kind, obj, id, 0));
        }

        Put(MemberReference);
        PutInt32(id);
    }

    // The magnitude as little-endian 32-bit words, without leading zero words, into the reused buffer.
    private int Magnitude(BigInt value)
    {
        BigInt abs = BigInt.Abs(value);
        int byteCount = abs.GetByteCount(isUnsigned: true);
        // Rounds up to whole words: 5 bytes give (5 + 3) / 4 = 2 words.
        int count = (byteCount + 3) / 4;
        if (words.Length < count)
        {
            words = new uint[Math.Max(count, words.Length * 2)];
        }

        // Up to 256 words fit on the stack; a larger number uses a heap array.
        Span<byte> bytes = count * 4 <= 1024 ? stackalloc byte[count * 4] : new byte[count * 4];
        // TryWriteBytes fills only the bytes the number needs, so the rest of the top word has to
        // be zero beforehand.
        bytes.Clear();
        abs.TryWriteBytes(bytes, out _, isUnsigned: true, isBigEndian: false);
        for (int i = 0; i < count; i++)
        {
            words[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(i * 4, 4));
        }

        return count;
    }

    // An id for an object met for the first time or again.
    private int RefId(object obj, out bool isNew)
    {
        // The shortcut leaves the counter alone, unlike the lookup below.
        if (ReferenceEquals(obj, previous))
        {
            isNew = false;
            return previousId;
        }

        // Advanced before the lookup, so a known object also uses up a number, which then appears
        // nowhere in the stream. With the counter at 12, a comparer known as 6 returns 6 and the
        // next id is 13.
        int counter = current++;
        if (ids.TryGetValue(obj, out int id))
        {
            isNew = false;
        }
        else
        {
            id = counter;
            ids.Add(obj, id);
            isNew = true;
        }

        previous = obj;
        previousId = id;
        return id;
    }

    // An id for an object that exists only for this write (a library name, a pair array, a digit array).
    private int NewId()
    {
        int id = current++;
        // Ends the shortcut in RefId: the object asked for before this call is looked up again
        // next time and costs a number.
        previous = null;
        previousId = id;
        return id;
    }

    private void Ensure(int more)
    {
        // Grows to double the size, or to the exact need if that is more: 8192 full bytes and one
        // more give 16384. The array may be replaced, so spans must be taken after this call.
        if (length + more > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
        }
    }

    private void Put(byte b)
    {
        Ensure(1);
        buffer[length++] = b;
    }

    private void Put(byte[] bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(buffer, length);
        length += bytes.Length;
    }

    private void PutInt32(int v)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), v);
        length += 4;
    }

    private void PutInt64(long v)
    {
        Ensure(8);
        BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(length), v);
        length += 8;
    }

    /// <summary>
    /// A record still to be written. Count is used only for digits, and Obj is null for digits and
    /// the comparer, which need no object to write from.
    /// </summary>
    private readonly record struct Pending(Kind Kind, object? Obj, int Id, int Count);

    private readonly record struct DictMeta(int Id, bool HasPairs);

    // The modification counter a dictionary carries into the stream. It is not public, so it is read through
    // an accessor; should a runtime ever rename it, the save writes 0, which every reader accepts.
    private static class Versions
    {
        /// <summary>
        /// Shared by the three dictionary types: after one failed lookup none of them tries again,
        /// which saves an exception per dictionary.
        /// </summary>
        private static bool missing;

        public static int Of(Dictionary<int, bool> d) => Read(d, static x => ref Bool(x));

        public static int Of(Dictionary<int, int> d) => Read(d, static x => ref Int(x));

        public static int Of(Dictionary<int, GameLevelDataModel> d) => Read(d, static x => ref Level(x));

        private static int Read<T>(T d, Accessor<T> get)
        {
            if (missing)
            {
                return 0;
            }

            try
            {
                // The accessor returns a reference to the field; returning it as an int copies the
                // value, so the dictionary is not changed.
                return get(d);
            }
            catch (MissingFieldException)
            {
                missing = true;
                return 0;
            }
        }

        /// <summary>
        /// The parameter type decides in which type the field is looked up, hence one accessor per
        /// closed dictionary type.
        /// </summary>
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
        private static extern ref int Bool(Dictionary<int, bool> d);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
        private static extern ref int Int(Dictionary<int, int> d);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
        private static extern ref int Level(Dictionary<int, GameLevelDataModel> d);

        /// <summary>
        /// A delegate of its own because Func cannot return by reference.
        /// </summary>
        private delegate ref int Accessor<T>(T d);
    }

    // Every constant part of the stream, encoded once.
    private static class Names
    {
        public const string Corlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

        /// <summary>
        /// Static fields are set in the order they stand. Those below build on the ones above, so
        /// moving one up past its parts would make it use null.
        /// </summary>
        public static readonly string GameAssembly = typeof(GameDataModel).Assembly.FullName!;
        public static readonly string Int32Name = "System.Int32, " + Corlib;
        public static readonly string BooleanName = "System.Boolean, " + Corlib;
        public static readonly string LevelName = typeof(GameLevelDataModel).FullName + ", " + GameAssembly;

        public static readonly byte[] Header = [0];
        public static readonly byte[] GameLibrary = Str(GameAssembly);
        public static readonly byte[] NumericsLibrary = Str("System.Numerics, Version=4.0.0.0, PublicKeyToken=b77a5c561934e089");

        public static readonly string LevelsDict = Generic("System.Collections.Generic.Dictionary`2", Int32Name, LevelName);
        public static readonly string PiecesDict = Generic("System.Collections.Generic.Dictionary`2", Int32Name, BooleanName);
        public static readonly string AttrsDict = Generic("System.Collections.Generic.Dictionary`2", Int32Name, Int32Name);
        public static readonly string ComparerName = Generic("System.Collections.Generic.GenericEqualityComparer`1", Int32Name);
        public static readonly string LevelPair = Generic("System.Collections.Generic.KeyValuePair`2", Int32Name, LevelName);
        public static readonly string PiecePair = Generic("System.Collections.Generic.KeyValuePair`2", Int32Name, BooleanName);
        public static readonly string AttrPair = Generic("System.Collections.Generic.KeyValuePair`2", Int32Name, Int32Name);

        public static readonly byte[] LevelPairType = Str(LevelPair);
        public static readonly byte[] PiecePairType = Str(PiecePair);
        public static readonly byte[] AttrPairType = Str(AttrPair);

        // Class name, members, member kinds, their extra type data, library id 2 (this game's assembly).
        public static readonly byte[] RootMeta = Meta(
            typeof(GameDataModel).FullName!,
            ["<Gold>k__BackingField", "<LocationMapId>k__BackingField", "<LatestMapId>k__BackingField", "LastIdleIncomeTime", "mapProgress"],
            [4, 0, 0, 0, 3],
            w =>
            {
                // One entry per member, in member order: the type name of gold with its library
                // id, the three numbers, then the name of the map's type.
                w.Add(Str("System.Numerics.BigInteger"));
                // The id WriteRoot gives to the numerics library.
                w.Add(I32(3));
                w.Add([8]);
                w.Add([8]);
                w.Add([9]);
                w.Add(Str(LevelsDict));
            },
            library: 2);

        public static readonly byte[] BigIntegerMeta = Meta(
            "System.Numerics.BigInteger", ["_sign", "_bits"], [0, 7], w => { w.Add([8]); w.Add([15]); }, library: 3);

        public static readonly byte[] LevelMeta = Meta(
            typeof(GameLevelDataModel).FullName!,
            ["index", "pieces", "attrLevels"],
            [0, 3, 3],
            w =>
            {
                w.Add([8]);
                w.Add(Str(PiecesDict));
                w.Add(Str(AttrsDict));
            },
            library: 2);

        public static readonly byte[] ComparerMeta = Meta(ComparerName, [], [], _ => { }, library: null);

        public static readonly byte[] LevelPairMeta = Meta(
            LevelPair, ["key", "value"], [0, 4], w => { w.Add([8]); w.Add(Str(typeof(GameLevelDataModel).FullName!)); w.Add(I32(2)); }, library: null);

        public static readonly byte[] PiecePairMeta = Meta(PiecePair, ["key", "value"], [0, 0], w => { w.Add([8]); w.Add([1]); }, library: null);

        public static readonly byte[] AttrPairMeta = Meta(AttrPair, ["key", "value"], [0, 0], w => { w.Add([8]); w.Add([8]); }, library: null);

        /// <summary>
        /// Two entries per dictionary kind, with pairs first, in the order of Kind.
        /// </summary>
        private static readonly byte[][] DictMetas =
        [
            DictMeta(LevelsDict, LevelPair, true),
            DictMeta(LevelsDict, LevelPair, false),
            DictMeta(PiecesDict, PiecePair, true),
            DictMeta(PiecesDict, PiecePair, false),
            DictMeta(AttrsDict, AttrPair, true),
            DictMeta(AttrsDict, AttrPair, false),
        ];

        /// <summary>
        /// Pieces without pairs, for example, are entry 1 * 2 + 1 = 3. Valid only for Levels,
        /// Pieces and Attrs.
        /// </summary>
        public static byte[] DictionaryMeta(Kind kind, bool hasPairs) => DictMetas[((int)kind * 2) + (hasPairs ? 0 : 1)];

        /// <summary>
        /// The member order here is the order in which WriteDictionary puts the values; change both
        /// together.
        /// </summary>
        private static byte[] DictMeta(string dict, string pair, bool hasPairs)
        {
            string[] names = hasPairs ? ["Version", "Comparer", "HashSize", "KeyValuePairs"] : ["Version", "Comparer", "HashSize"];
            byte[] kinds = hasPairs ? [0, 3, 0, 3] : [0, 3, 0];
            return Meta(
                dict,
                names,
                kinds,
                w =>
                {
                    w.Add([8]);
                    w.Add(Str(ComparerName));
                    w.Add([8]);
                    if (hasPairs)
                    {
                        w.Add(Str(pair + "[]"));
                    }
                },
                library: null);
        }

        /// <summary>
        /// Builds a closed generic name with each argument in its own brackets:
        /// name[[first],[second]].
        /// </summary>
        private static string Generic(string name, params string[] args)
        {
            StringBuilder sb = new(name);
            sb.Append('[');
            for (int i = 0; i < args.Length; i++)
            {
                sb.Append(i == 0 ? "[" : ",[").Append(args[i]).Append(']');
            }

            return sb.Append(']').ToString();
        }

        /// <summary>
        /// Joins class name, member count, member names, one kind per member, the extra type data
        /// and, for classes outside the system library, the library id. The record type and object
        /// id are left out because they differ per record; callers put them first.
        /// </summary>
        private static byte[] Meta(string className, string[] members, byte[] kinds, Action<List<byte[]>> extra, int? library)
        {
            List<byte[]> parts = [Str(className), I32(members.Length)];
            foreach (string m in members)
            {
                parts.Add(Str(m));
            }

            parts.Add(kinds);
            // Appends the extra data straight to the list, so it must come after the kinds and
            // before the library id.
            extra(parts);
            if (library is int lib)
            {
                parts.Add(I32(lib));
            }

            int total = 0;
            foreach (byte[] p in parts)
            {
                total += p.Length;
            }

            byte[] all = new byte[total];
            int at = 0;
            foreach (byte[] p in parts)
            {
                p.CopyTo(all, at);
                at += p.Length;
            }

            return all;
        }

        private static byte[] I32(int v)
        {
            byte[] b = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            return b;
        }

        // A length-prefixed UTF-8 string: seven bits of the length per byte, low bits first.
        private static byte[] Str(string s)
        {
            byte[] utf8 = Encoding.UTF8.GetBytes(s);
            List<byte> prefix = new();
            uint n = (uint)utf8.Length;
            // Each byte but the last has its top bit set to say that more follow. A length of 300
            // gives 0xAC, 0x02; anything below 128, zero included, takes one byte.
            while (n >= 0x80)
            {
                prefix.Add((byte)(n | 0x80));
                n >>= 7;
            }

            prefix.Add((byte)n);
            return [.. prefix, .. utf8];
        }
    }
}
