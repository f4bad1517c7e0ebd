/*
 * Exercises saving and loading of the player's progress on real files: round trips through
 * SaveFileWriter and SaveFileReader, and the way DataCtl replaces, backs up, sets aside and
 * restores the save file. The constructor gives each test a fresh runtime, an empty data folder
 * and a small configuration; Dispose removes the folder. Tests put a record into DataCtl, or bytes
 * straight into the folder, then compare the loaded progress, the file names, the notices and the
 * log. The damaged inputs come from Damage, which either patches the bytes of a good save or
 * writes a record that breaks one rule.
 */
using System.Globalization;
using System.Text;
using Velmot.Engine;
using Velmot.Game.Data;

namespace Velmot.Game.Tests.Data;

/// <summary>
/// The collection keeps these tests from running beside others, since they share the static Runtime
/// and the singletons.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class SaveFileTests : IDisposable
{
    private readonly MemoryLog log;
    private readonly TempFolder folder;

    /// <summary>
    /// The order matters: Fresh resets the runtime, and TempFolder then points Runtime.DataFolder
    /// at its own folder. The other way round, the reset would come after the folder was set.
    /// </summary>
    public SaveFileTests()
    {
        log = TestWorld.Fresh();
        folder = new TempFolder();
        ConfigDoc d = new();
        // Cities 1 to 4 are configured, each with two levels and the rows 0 and 1. The damage
        // cases depend on this: city 3 is configured but not opened there, while city 9 is not
        // configured at all.
        for (int c = 1; c <= 4; c++)
        {
            d.AddCity(c).AddLevel(c, 1).AddLevel(c, 2).AddRow(c, 0).AddRow(c, 1);
        }

        ConfigCtl.Instance.LoadFromText(d.ToJson());
    }

    /// <summary>
    /// Amounts on both sides of the 32-bit and 64-bit limits, signed and unsigned, then numbers
    /// that fit no machine integer: a 1 with 1200 zeros and a negative one of 1101 digits.
    /// </summary>
    public static TheoryData<string> Golds => new()
    {
        "0", "1", "-1", "2147483647", "-2147483647", "-2147483648", "2147483648", "4294967295", "4294967296",
        "9223372036854775807", "-9223372036854775808", "18446744073709551616", "-123456789012345678901234567890",
        "1" + new string('0', 1200), "-9" + new string('7', 1100),
    };

    [Theory]
    [MemberData(nameof(Golds))]
    public void A_saved_record_reads_back_equal(string gold)
    {
        GameDataModel m = Progress.Sample(BigInt.Parse(gold, CultureInfo.InvariantCulture));
        DataCtl.Instance.GameData = m;
        Assert.True(DataCtl.Instance.SaveGameData());
        // Reads the file's bytes with the reader directly, so the check covers what was written
        // without the backup and validation steps of LoadGameData.
        Progress.AssertEqual(m, SaveFileReader.Read(File.ReadAllBytes(folder.File("velmot_gamedata"))));
    }

    [Fact]
    public void Empty_cleared_and_shared_maps_read_back()
    {
        GameDataModel m = new() { Gold = 5, LocationMapId = 2, LatestMapId = 3 };
        GameLevelDataModel cleared = new();
        // Filling and then emptying both maps gives maps that are empty but have been used, unlike
        // those of the untouched record stored for city 1.
        cleared.pieces[1] = true;
        cleared.pieces.Clear();
        cleared.attrLevels[2] = 1;
        cleared.attrLevels.Remove(2);
        m.UpdateProgress(1, new GameLevelDataModel());
        m.UpdateProgress(2, cleared);
        GameLevelDataModel big = new() { index = 1 };
        // 300 entries do not fit a one-byte count, and the alternating values show up any shift
        // between keys and values.
        for (int i = 0; i < 300; i++)
        {
            big.pieces[i] = i % 2 == 0;
        }

        m.UpdateProgress(3, big);
        SaveFileWriter w = new();
        Progress.AssertEqual(m, SaveFileReader.Read(w.Write(m).ToArray()));

        // The same writer now writes a record without any city progress, after the large one, so
        // leftovers from the first write would show here.
        GameDataModel none = new() { LatestMapId = 1, LocationMapId = 1 };
        Progress.AssertEqual(none, SaveFileReader.Read(w.Write(none).ToArray()));
    }

    [Fact]
    public void The_writer_leaves_nothing_behind_between_saves()
    {
        SaveFileWriter w = new();
        GameDataModel a = Progress.Sample(BigInt.Pow(2, 100), cities: 4);
        GameDataModel b = Progress.Sample(-7, cities: 2, pieces: 3);
        // ToArray copies each result out before the next Write, so the three can be compared
        // afterwards. The smaller record b goes between the two writes of a, so that stale data or
        // object numbers would change the third result.
        byte[] first = w.Write(a).ToArray();
        byte[] other = w.Write(b).ToArray();
        byte[] again = w.Write(a).ToArray();
        Assert.Equal(first, again);
        // Equality with a new writer's output rules out that the first and third results merely
        // share the same leftover state.
        Assert.Equal(first, new SaveFileWriter().Write(a).ToArray());
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void A_save_replaces_the_file_through_a_temporary_one()
    {
        DataCtl ctl = DataCtl.Instance;
        ctl.GameData = Progress.Sample(10);
        Assert.True(ctl.SaveGameData());
        ctl.GameData.Gold = 20;
        Assert.True(ctl.SaveGameData());
        // After two saves only the save file is left: the temporary file is gone, and saving has
        // made no backup.
        Assert.Equal(new[] { "velmot_gamedata" }, folder.Names());
        Assert.Equal(new BigInt(20), SaveFileReader.Read(File.ReadAllBytes(folder.File("velmot_gamedata"))).Gold);
        // The path may mix separators or double them, so both sides are brought to single forward
        // slashes before comparing.
        Assert.Equal(folder.File("velmot_gamedata"), ctl.GetGameDataSavePath().Replace('\\', '/').Replace("//", "/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_save_keeps_the_old_file_logs_once_and_recovers()
    {
        DataCtl ctl = DataCtl.Instance;
        ctl.GameData = Progress.Sample(10);
        Assert.True(ctl.SaveGameData());
        byte[] good = File.ReadAllBytes(folder.File("velmot_gamedata"));

        // The temporary file's name taken by a folder: every write of it fails.
        Directory.CreateDirectory(folder.File("velmot_gamedata.tmp"));
        ctl.GameData.Gold = 99;
        // Two failures in a row, so that the single error expected below proves that a repeated
        // failure is not logged again.
        Assert.False(ctl.SaveGameData());
        Assert.False(ctl.SaveGameData());
        Assert.True(ctl.SaveFailing);
        // The failed write touched only the temporary name, so the file with 10 gold is still
        // there byte for byte.
        Assert.Equal(good, File.ReadAllBytes(folder.File("velmot_gamedata")));
        string error = Assert.Single(log.Errors);
        Assert.StartsWith("velmot_gamedata: the progress could not be saved (", error);

        // With the folder gone the temporary name is free again. The next save must store the 99
        // gold still held in memory, clear SaveFailing and log the recovery.
        Directory.Delete(folder.File("velmot_gamedata.tmp"));
        Assert.True(ctl.SaveGameData());
        Assert.False(ctl.SaveFailing);
        Assert.Equal(new BigInt(99), SaveFileReader.Read(File.ReadAllBytes(folder.File("velmot_gamedata"))).Gold);
        Assert.Contains("velmot_gamedata: the progress is saved again", log.Infos);
    }

    [Fact]
    public void A_save_into_a_folder_that_does_not_exist_yet_creates_it()
    {
        // Replaces the folder set by TempFolder with one two levels below it. It stays inside the
        // test folder, so Dispose removes it too.
        Runtime.DataFolder = Path.Combine(folder.Path, "deeper", "still");
        DataCtl.Instance.GameData = Progress.Sample(1);
        Assert.True(DataCtl.Instance.SaveGameData());
        Assert.True(File.Exists(Path.Combine(folder.Path, "deeper", "still", "velmot_gamedata")));
    }

    [Fact]
    public void First_start_makes_the_default_without_a_notice_or_a_file()
    {
        // With neither a save nor a backup, loading takes the first-start path: city 1 is both
        // current and latest, with level index 0 and no gold. That is no damage, so neither a
        // notice nor an error may appear.
        DataCtl.Instance.LoadGameData();
        GameDataModel d = DataCtl.Instance.GameData;
        Assert.Equal((BigInt.Zero, 1, 1, 0L), (d.Gold, d.LocationMapId, d.LatestMapId, d.LastIdleIncomeTime));
        Assert.Equal(0, d.GetMapProgress(1)!.index);
        Assert.Null(DataCtl.Instance.LoadNotice);
        Assert.Empty(folder.Names());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_good_file_loads_and_is_kept_as_the_backup()
    {
        GameDataModel m = Progress.Sample(BigInt.Parse("123456789012345678901234567890", CultureInfo.InvariantCulture), cities: 3);
        byte[] bytes = new SaveFileWriter().Write(m).ToArray();
        File.WriteAllBytes(folder.File("velmot_gamedata"), bytes);

        DataCtl.Instance.LoadGameData();
        Progress.AssertEqual(m, DataCtl.Instance.GameData);
        Assert.Null(DataCtl.Instance.LoadNotice);
        // The backup must match the loaded file byte for byte.
        Assert.Equal(bytes, File.ReadAllBytes(folder.File("velmot_gamedata.bak")));
    }

    /// <summary>
    /// Pairs a kind understood by Damage with the start of the message it must cause. The tests
    /// compare with StartsWith, so a text such as "the file is damaged at byte" leaves the exact
    /// position open.
    /// </summary>
    public static TheoryData<string, string> DamageCases => new()
    {
        { "empty", "the file is empty" },
        { "truncated", "the file ends too early" },
        { "random", "the file does not start with a serialisation header" },
        { "header-then-garbage", "the file is damaged at byte" },
        { "other-root", "the file holds a Velmot.Game.Data.GameDataModeX, not a GameDataModel" },
        { "trailing", "3 bytes follow the end of the record" },
        { "huge-array", "the file is damaged at byte" },
        { "negative-index", "the level index of city 2 is -1" },
        { "negative-attr", "the attribute 2 of city 1 has the level -4" },
        { "unopened-city", "LocationMapId 3 names no configured, opened city" },
        { "unknown-city", "LocationMapId 9 names no configured, opened city" },
        { "no-city", "LatestMapId is 0, but at least the first city is always open" },
        { "far-city", "LatestMapId is 2000000000, beyond any city" },
    };

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void A_damaged_file_is_moved_aside_and_the_backup_is_used(string kind, string problem)
    {
        // The backup holds 777 gold and the records made by Damage start from 5, so the loaded
        // gold shows which file was used.
        GameDataModel good = Progress.Sample(777, cities: 2);
        File.WriteAllBytes(folder.File("velmot_gamedata.bak"), new SaveFileWriter().Write(good).ToArray());
        byte[] damaged = Damage(kind);
        File.WriteAllBytes(folder.File("velmot_gamedata"), damaged);

        DataCtl.Instance.LoadGameData();

        Progress.AssertEqual(good, DataCtl.Instance.GameData);
        // The name holds a fixed time stamp, so the test needs the game's clock to stand at that
        // moment after the reset.
        string moved = "velmot_gamedata.damaged-20260101-120000";
        // The save file itself is absent: loading moves it away and does not write a new one from
        // the backup. Names sorts ordinally, which puts .bak before .damaged.
        Assert.Equal(new[] { "velmot_gamedata.bak", moved }, folder.Names());
        Assert.Equal(damaged, File.ReadAllBytes(folder.File(moved)));
        string notice = DataCtl.Instance.LoadNotice!;
        Assert.StartsWith("velmot_gamedata: " + problem, notice);
        Assert.EndsWith($"The file was moved to {moved}; the progress was restored from velmot_gamedata.bak.", notice);
        // The detailed notice goes to the log once, unchanged; the player gets the shorter text
        // checked below, without file names.
        Assert.Equal(notice, Assert.Single(log.Errors));
        Assert.Equal("Your save file was damaged and has been set aside. Your progress was restored from the backup.", DataCtl.Instance.PlayerNotice);
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void A_damaged_file_without_a_backup_starts_a_new_game(string kind, string problem)
    {
        byte[] damaged = Damage(kind);
        File.WriteAllBytes(folder.File("velmot_gamedata"), damaged);

        DataCtl.Instance.LoadGameData();

        // The fallback is the same state as on a first start, but here the damaged bytes are kept
        // under the new name and the notice tells why.
        Assert.Equal((1, 1), (DataCtl.Instance.GameData.LocationMapId, DataCtl.Instance.GameData.LatestMapId));
        Assert.Equal(BigInt.Zero, DataCtl.Instance.GameData.Gold);
        Assert.Equal(damaged, File.ReadAllBytes(folder.File("velmot_gamedata.damaged-20260101-120000")));
        Assert.StartsWith("velmot_gamedata: " + problem, DataCtl.Instance.LoadNotice);
        Assert.EndsWith("there is no backup, so a new game was started.", DataCtl.Instance.LoadNotice);
    }

    [Fact]
    public void A_damaged_file_and_a_damaged_backup_are_both_kept_aside()
    {
        File.WriteAllBytes(folder.File("velmot_gamedata"), Damage("random"));
        File.WriteAllBytes(folder.File("velmot_gamedata.bak"), Damage("empty"));
        DataCtl.Instance.LoadGameData();
        // Both files get the same stamp, each after its own full name, so the two moved files
        // cannot collide.
        Assert.Equal(new[] { "velmot_gamedata.bak.damaged-20260101-120000", "velmot_gamedata.damaged-20260101-120000" }, folder.Names());
        Assert.Contains("the backup cannot be used either: the file is empty", DataCtl.Instance.LoadNotice);
        Assert.EndsWith("so a new game was started.", DataCtl.Instance.LoadNotice);
    }

    [Fact]
    public void A_second_damage_in_the_same_second_gets_its_own_name()
    {
        // Takes the name the damaged file would get. The one-byte content serves as a marker: the
        // last assertion shows that the older file was not overwritten, and the new one gets the
        // suffix -2.
        File.WriteAllBytes(folder.File("velmot_gamedata.damaged-20260101-120000"), [1]);
        File.WriteAllBytes(folder.File("velmot_gamedata"), Damage("empty"));
        DataCtl.Instance.LoadGameData();
        Assert.Contains("velmot_gamedata.damaged-20260101-120000-2", folder.Names());
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(folder.File("velmot_gamedata.damaged-20260101-120000")));
    }

    [Fact]
    public void A_missing_file_with_a_backup_restores_the_backup()
    {
        GameDataModel good = Progress.Sample(31, cities: 2);
        File.WriteAllBytes(folder.File("velmot_gamedata.bak"), new SaveFileWriter().Write(good).ToArray());
        DataCtl.Instance.LoadGameData();
        Progress.AssertEqual(good, DataCtl.Instance.GameData);
        // A missing file with a backup present differs from a first start: the progress comes
        // back, and the notice says the file is missing, not damaged.
        Assert.Equal("velmot_gamedata: the file is missing; the progress was restored from velmot_gamedata.bak.", DataCtl.Instance.LoadNotice);
    }

    [Fact]
    public void Without_a_configuration_a_well_formed_save_is_not_refused_for_its_cities()
    {
        // A second reset drops the configuration loaded by the constructor. The data folder has to
        // be set again after it, to the same temporary folder.
        TestWorld.Fresh();
        Runtime.DataFolder = folder.Path;
        GameDataModel m = Progress.Sample(8, cities: 2);
        File.WriteAllBytes(folder.File("velmot_gamedata"), new SaveFileWriter().Write(m).ToArray());
        DataCtl.Instance.LoadGameData();
        Assert.Null(DataCtl.Instance.LoadNotice);
        Progress.AssertEqual(m, DataCtl.Instance.GameData);
    }

    [Fact]
    public void A_root_of_the_same_name_in_another_namespace_is_accepted()
    {
        GameDataModel m = Progress.Sample(42);
        // Both names have 30 characters, so the stored name length and all later positions stay
        // valid. Only the namespace differs, which the reader must ignore.
        byte[] bytes = Patch(new SaveFileWriter().Write(m).ToArray(), "Velmot.Game.Data.GameDataModel", "Another.Tool.Sav.GameDataModel");
        Progress.AssertEqual(m, SaveFileReader.Read(bytes));
    }

    // One damaged file per kind, made from a good record of two cities.
    internal static byte[] Damage(string kind)
    {
        // The byte-level cases return early, built from good, which is written before any change
        // to m. The record-level cases change m, leave the switch and are written at the end, so
        // they are well formed and fail only when their values are checked.
        GameDataModel m = Progress.Sample(5, cities: 2);
        byte[] good = new SaveFileWriter().Write(m).ToArray();
        switch (kind)
        {
            case "empty":
                return [];
            case "truncated":
                return good[..(good.Length / 2)];
            case "random":
                // The fixed seed gives the same bytes on each run, and the first byte is set so
                // that the data cannot begin with a valid header.
                byte[] r = new byte[400];
                new Random(3).NextBytes(r);
                r[0] = 0x42;
                return r;
            case "header-then-garbage":
                // The first 17 bytes are the complete header, a type byte and four 32-bit numbers.
                // The reader gets past it and fails at a byte position inside the garbage.
                byte[] g = new byte[200];
                new Random(4).NextBytes(g);
                return [.. good[..17], .. g];
            case "other-root":
                // The byte 5 that follows the class name is part of the search, so a longer name
                // that merely begins the same way is not hit. It is written back unchanged.
                return Patch(good, "Velmot.Game.Data.GameDataModel\u0005", "Velmot.Game.Data.GameDataModeX\u0005");
            case "trailing":
                // Three added bytes, as counted in the expected message; their values do not
                // matter.
                return [.. good, 0, 0, 11];
            case "huge-array":
                // The first pair array claims two billion entries.
                byte[] h = (byte[])good.Clone();
                // The length stands 10 bytes into the record: 1 for the type, 4 for the id, 1 for
                // the kind and 4 for the rank. The reader must refuse the claim of 2147483647
                // entries.
                BitConverter.GetBytes(int.MaxValue).CopyTo(h, FirstPairArray(good) + 10);
                return h;
            case "negative-index":
                m.GetMapProgress(2)!.index = -1;
                break;
            case "negative-attr":
                // The message names the attribute by its number, so Quantity appears there as
                // attribute 2.
                m.GetMapProgress(1)!.UpdateAttrLevel(GameAttrType.Quantity, -4);
                break;
            case "unopened-city":
                // City 3 is configured and gets a progress entry, but LatestMapId is left at the
                // sample's value. The city is therefore refused for not being opened.
                m.LocationMapId = 3;
                m.UpdateProgress(3, new GameLevelDataModel());
                break;
            case "unknown-city":
                // Here the city counts as opened and has progress, so only its absence from the
                // configuration is left to refuse it.
                m.LocationMapId = 9;
                m.LatestMapId = 9;
                m.UpdateProgress(9, new GameLevelDataModel());
                break;
            case "no-city":
                m.LatestMapId = 0;
                break;
            case "far-city":
                m.LatestMapId = 2_000_000_000;
                break;
            default:
                throw new ArgumentException(kind);
        }

        return new SaveFileWriter().Write(m).ToArray();
    }

    /// <summary>
    /// Overwrites the first occurrence of one text with another of the same UTF-8 length, in a
    /// copy. Equal lengths keep the length prefixes right, and a text that is not found fails the
    /// test instead of returning an undamaged file.
    /// </summary>
    internal static byte[] Patch(byte[] bytes, string from, string to)
    {
        byte[] f = Encoding.UTF8.GetBytes(from);
        byte[] t = Encoding.UTF8.GetBytes(to);
        Assert.Equal(f.Length, t.Length);
        int at = IndexOf(bytes, f);
        Assert.True(at >= 0, from);
        byte[] copy = (byte[])bytes.Clone();
        t.CopyTo(copy, at);
        return copy;
    }

    private static int IndexOf(byte[] hay, byte[] needle) => hay.AsSpan().IndexOf(needle);

    // A pair array record: 7, its id, 0 (single), rank 1, the length, 3 (element type a system class).
    internal static int FirstPairArray(byte[] b)
    {
        // The bound keeps the furthest byte read, i + 14, inside the array. The id at 1 to 4 and
        // the length at 10 to 13 vary, so they are not compared.
        for (int i = 0; i + 15 < b.Length; i++)
        {
            if (b[i] == 7 && b[i + 5] == 0 && b[i + 6] == 1 && b[i + 7] == 0 && b[i + 8] == 0 && b[i + 9] == 0 && b[i + 14] == 3)
            {
                return i;
            }
        }

        throw new InvalidOperationException("no pair array");
    }

    /// <summary>
    /// The test framework creates a new instance for each test case, so each one gets its own
    /// folder and removes it here.
    /// </summary>
    public void Dispose() => folder.Dispose();
}
