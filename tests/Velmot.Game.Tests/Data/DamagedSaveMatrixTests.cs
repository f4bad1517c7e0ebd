using System.Diagnostics;
using System.Text;
using Velmot.Engine;
using Velmot.Game.Data;
using Xunit.Abstractions;

namespace Velmot.Game.Tests.Data;

/// <summary>
/// Every way a real save can be damaged: each truncation, each single bit flip, a 32-bit field overwritten
/// with a huge or negative value at every offset, random bytes, another root, trailing bytes. No case may
/// escape as an exception; a file the game refuses is moved aside unchanged and the backup is used; a file
/// it accepts is a progress it can run with.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class DamagedSaveMatrixTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempFolder folder;
    private readonly byte[] real;
    private readonly GameDataModel backup;
    private readonly byte[] backupBytes;

    public DamagedSaveMatrixTests(ITestOutputHelper output)
    {
        this.output = output;
        TestWorld.Fresh();
        folder = new TempFolder();
        ConfigCtl.Instance.LoadFromText(File.ReadAllText(TestWorld.ShippedConfigPath));

        // A real save of a player in city 2 with three cities open, written by the game itself.
        GameDataModel m = Progress.Sample(BigInt.Parse("98765432109876543210987654321", System.Globalization.CultureInfo.InvariantCulture), cities: 3, pieces: 12);
        m.LocationMapId = 2;
        DataCtl.Instance.GameData = m;
        Assert.True(DataCtl.Instance.SaveGameData());
        real = File.ReadAllBytes(folder.File("velmot_gamedata"));
        File.Delete(folder.File("velmot_gamedata"));

        backup = Progress.Sample(31337, cities: 2, pieces: 5);
        backupBytes = new SaveFileWriter().Write(backup).ToArray();
    }

    [Fact]
    public void Every_damaged_file_is_refused_cleanly_or_is_a_runnable_progress()
    {
        Tally all = new();
        for (int n = 0; n < real.Length; n++)
        {
            all.Add("truncation", Classify(real[..n]));
        }

        for (int i = 0; i < real.Length; i++)
        {
            for (int bit = 0; bit < 8; bit++)
            {
                byte[] b = (byte[])real.Clone();
                b[i] ^= (byte)(1 << bit);
                all.Add("bit flip", Classify(b));
            }
        }

        foreach (int value in new[] { int.MaxValue, int.MinValue, -1, 0x00FFFFFF })
        {
            for (int i = 0; i + 4 <= real.Length; i++)
            {
                byte[] b = (byte[])real.Clone();
                BitConverter.GetBytes(value).CopyTo(b, i);
                all.Add("32-bit field", Classify(b));
            }
        }

        Random rng = new(77);
        for (int k = 0; k < 300; k++)
        {
            byte[] b = new byte[rng.Next(1, 5000)];
            rng.NextBytes(b);
            if (k % 2 == 0)
            {
                real.AsSpan(0, Math.Min(17, b.Length)).CopyTo(b); // a genuine header, then noise
            }

            all.Add("random bytes", Classify(b));
        }

        for (int extra = 1; extra <= 32; extra++)
        {
            byte[] tail = new byte[extra];
            rng.NextBytes(tail);
            all.Add("trailing bytes", Classify([.. real, .. tail]));
            all.Add("trailing bytes", Classify([.. real, .. real[..extra]]));
        }

        all.Add("other root", Classify(SaveFileTests.Patch(real, "Velmot.Game.Data.GameDataModel\u0005", "Velmot.Game.Data.GameLevelData\u0005")));
        all.Add("other root", Classify(StringRoot()));

        // The reader checks the root's type and every member name; a renamed member type is not refused.
        all.Add("renamed member type", Classify(SaveFileTests.Patch(real, "System.Numerics.BigInteger", "System.Numerics.BigIntegeX")));

        output.WriteLine($"real save: {real.Length} bytes");
        all.Print(output);

        // What must hold for every case is checked in Classify; these only guard the matrix itself.
        Assert.Equal(real.Length, all.Count("truncation"));
        Assert.Equal(0, all.Accepted("truncation"));
        Assert.Equal(0, all.Accepted("random bytes"));
        Assert.Equal(0, all.Accepted("trailing bytes"));
        Assert.Equal(0, all.Accepted("other root"));
        Assert.True(all.Refused("bit flip") > 0 && all.Accepted("bit flip") > 0);
    }

    [Fact]
    public void Through_the_data_folder_each_refused_file_is_kept_and_the_backup_restored()
    {
        int refused = 0;
        int accepted = 0;
        long slowestTicks = 0;
        Stopwatch sw = new();
        List<byte[]> cases = new();
        // The in-memory matrix covers every case; through the folder a spread of them is enough.
        for (int n = 0; n < real.Length; n += n < 40 || n > real.Length - 40 ? 1 : 7)
        {
            cases.Add(real[..n]);
        }

        for (int i = 0; i < real.Length; i += 5)
        {
            byte[] b = (byte[])real.Clone();
            b[i] ^= (byte)(1 << (i % 8));
            cases.Add(b);
        }

        cases.Add([.. real, 0]);
        cases.Add(StringRoot());

        foreach (byte[] bytes in cases)
        {
            File.WriteAllBytes(folder.File("velmot_gamedata"), bytes);
            File.WriteAllBytes(folder.File("velmot_gamedata.bak"), backupBytes);
            sw.Restart();
            DataCtl.Instance.LoadGameData();
            slowestTicks = Math.Max(slowestTicks, sw.ElapsedTicks);

            string moved = folder.File("velmot_gamedata.damaged-20260101-120000");
            if (DataCtl.Instance.LoadNotice == null)
            {
                accepted++;
                Assert.Null(DataCtl.Problem(DataCtl.Instance.GameData));
                Assert.Equal(bytes, File.ReadAllBytes(folder.File("velmot_gamedata.bak")));
            }
            else
            {
                refused++;
                Progress.AssertEqual(backup, DataCtl.Instance.GameData);
                Assert.Equal(bytes, File.ReadAllBytes(moved));
                Assert.False(File.Exists(folder.File("velmot_gamedata")));
                Assert.StartsWith("velmot_gamedata: ", DataCtl.Instance.LoadNotice);
                File.Delete(moved);
            }
        }

        output.WriteLine($"{cases.Count} files through the data folder: {refused} moved aside with the backup restored, {accepted} loaded as valid progress; slowest load {sw.Elapsed.TotalMilliseconds:F1} ms last, {slowestTicks * 1000.0 / Stopwatch.Frequency:F1} ms at most");
        Assert.Equal(cases.Count, refused + accepted);
    }

    public void Dispose() => folder.Dispose();

    // A valid stream whose root is a string.
    private static byte[] StringRoot()
    {
        List<byte> b = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 5];
        b.AddRange(Encoding.UTF8.GetBytes("hello"));
        b.Add(11);
        return [.. b];
    }

    private static string? Classify(byte[] bytes)
    {
        // Any exception here is a crash of the start-up: the test fails with it.
        bool ok = DataCtl.TryParse(bytes, out GameDataModel? model, out string? problem);
        if (ok)
        {
            Assert.Null(DataCtl.Problem(model!));
            return null;
        }

        Assert.False(string.IsNullOrWhiteSpace(problem));
        return problem;
    }

    private sealed class Tally
    {
        private readonly Dictionary<string, (int Refused, int Accepted)> kinds = new();
        private readonly Dictionary<string, int> reasons = new();

        public void Add(string kind, string? problem)
        {
            (int r, int a) = kinds.GetValueOrDefault(kind);
            kinds[kind] = problem == null ? (r, a + 1) : (r + 1, a);
            if (problem != null)
            {
                string reason = Reason(problem);
                reasons[reason] = reasons.GetValueOrDefault(reason) + 1;
            }
        }

        public int Count(string kind) => kinds[kind].Refused + kinds[kind].Accepted;

        public int Accepted(string kind) => kinds[kind].Accepted;

        public int Refused(string kind) => kinds[kind].Refused;

        public void Print(ITestOutputHelper o)
        {
            int total = 0;
            foreach (KeyValuePair<string, (int Refused, int Accepted)> kv in kinds)
            {
                total += kv.Value.Refused + kv.Value.Accepted;
                o.WriteLine($"{kv.Key}: {kv.Value.Refused + kv.Value.Accepted} cases, {kv.Value.Refused} refused, {kv.Value.Accepted} still a runnable progress");
            }

            o.WriteLine($"total: {total} cases, no exception escaped");
            foreach (KeyValuePair<string, int> kv in reasons.OrderByDescending(k => k.Value))
            {
                o.WriteLine($"  {kv.Value,6} x {kv.Key}");
            }
        }

        // The kind of problem, without positions and values.
        private static string Reason(string problem)
        {
            int cut = problem.IndexOf(" (", StringComparison.Ordinal);
            return System.Text.RegularExpressions.Regex.Replace(cut > 0 ? problem[..cut] : problem, @"-?[0-9]+", "N");
        }
    }
}
