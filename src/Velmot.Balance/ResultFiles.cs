/*
 * Stores a run as four plain CSV files and rebuilds it from them. Write builds the text of each
 * file in memory and hands it to WriteAtomically; Read goes through ReadLines, which checks the
 * header, then Fields, which checks the column count, then the small number parsers. Missing
 * files, wrong headers, wrong column counts and bad numbers all end in an InvalidDataException
 * naming the file. Values are neither quoted nor escaped, so none may hold a comma or a line
 * break. A change of columns must be made in the header, the writer and the reader together.
 */
using System.Globalization;
using System.Text;
using Velmot.Game.Autoplay;
using Velmot.Game.Data;

namespace Velmot.Balance;

/// <summary>
/// The files of a run's folder: progression.csv (one row per simulated minute), milestones.csv,
/// upgrades.csv and run.csv (the run's settings and timing). A batch reads its children's folders back
/// through <see cref="Read"/>, so the files carry everything the tables need.
/// </summary>
public static class ResultFiles
{
    /// <summary>Name of the per-minute file.</summary>
    public const string ProgressionFile = "progression.csv";

    /// <summary>Name of the levels-and-cities file.</summary>
    public const string MilestonesFile = "milestones.csv";

    /// <summary>Name of the purchases file.</summary>
    public const string UpgradesFile = "upgrades.csv";

    /// <summary>Name of the run's settings and timing.</summary>
    public const string RunFile = "run.csv";

    /// <summary>Header of progression.csv.</summary>
    public const string ProgressionHeader = "time_s,time,gold,income_per_min,idle_income_per_s,city,level_index,levels_passed,speed_level,quantity_level,power_level,boosts";

    /// <summary>
    /// Written as the first line and compared in full on reading, so files with other columns are
    /// refused rather than misread.
    /// </summary>
    private const string MilestonesHeader = "kind,city,level_index,time_s";
    private const string UpgradesHeader = "time_s,city,attribute,from_level,price,waited_s";
    /// <summary>
    /// Used for all numbers both ways. A culture with a decimal comma would write 12.5 as "12,5",
    /// which Fields would count as two columns.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Writes all four files into <paramref name="dir"/> (created if missing).</summary>
    public static void Write(RunResult run, string dir)
    {
        Directory.CreateDirectory(dir);
        WriteProgression(run.Rows, Path.Combine(dir, ProgressionFile));

        StringBuilder sb = new();
        sb.Append(MilestonesHeader).Append('\n');
        foreach (Milestone m in run.Milestones)
        {
            // Read accepts just these two words. Times are rounded to three decimals, so 12.34567
            // comes back as 12.346.
            sb.Append(m.Kind == MilestoneKind.LevelPassed ? "level" : "city").Append(',')
              .Append(m.City.ToString(Inv)).Append(',')
              .Append(m.Level.ToString(Inv)).Append(',')
              .Append(m.Seconds.ToString("0.###", Inv)).Append('\n');
        }

        WriteAtomically(Path.Combine(dir, MilestonesFile), sb.ToString());

        sb.Clear();
        sb.Append(UpgradesHeader).Append('\n');
        foreach (AutoplayPurchase p in run.Purchases)
        {
            // The attribute is stored by its enum name, which Read parses back, so renaming a
            // member makes older files unreadable.
            sb.Append(p.Seconds.ToString("0.###", Inv)).Append(',')
              .Append(p.City.ToString(Inv)).Append(',')
              .Append(p.Attr.ToString()).Append(',')
              .Append(p.FromLevel.ToString(Inv)).Append(',')
              .Append(p.Price.ToString(Inv)).Append(',')
              .Append(p.WaitedSeconds.ToString("0.###", Inv)).Append('\n');
        }

        WriteAtomically(Path.Combine(dir, UpgradesFile), sb.ToString());

        sb.Clear();
        // One pair per line. Read looks values up by key, so the order of these lines is free but
        // the keys must match those it asks for.
        sb.Append("key,value\n");
        sb.Append("seed,").Append(run.Seed.ToString(Inv)).Append('\n');
        sb.Append("policy,").Append(run.Settings.PolicyName).Append('\n');
        sb.Append("ads,").Append(run.Settings.AdsName).Append('\n');
        // "R" writes enough digits to restore the same value, unlike the rounded times in the
        // other files.
        sb.Append("hours,").Append(run.Hours.ToString("R", Inv)).Append('\n');
        sb.Append("step,").Append(run.Step.ToString("R", Inv)).Append('\n');
        sb.Append("frames,").Append(run.Frames.ToString(Inv)).Append('\n');
        sb.Append("simulated_s,").Append(run.SimulatedSeconds.ToString("R", Inv)).Append('\n');
        sb.Append("wall_s,").Append(run.WallSeconds.ToString("R", Inv)).Append('\n');
        sb.Append("game_errors,").Append(run.GameErrors.ToString(Inv)).Append('\n');
        sb.Append("videos,").Append(run.Videos.ToString(Inv)).Append('\n');
        sb.Append("city_moves,").Append(run.CityMoves.ToString(Inv)).Append('\n');
        // Comes last, so in a fresh folder the presence of this file means the other three are
        // already complete.
        WriteAtomically(Path.Combine(dir, RunFile), sb.ToString());
    }

    /// <summary>Writes progression.csv.</summary>
    public static void WriteProgression(IReadOnlyList<ProgressionRow> rows, string path)
    {
        // Eighty characters a row is only a starting capacity; the builder grows when rows are
        // longer.
        StringBuilder sb = new(rows.Count * 80);
        sb.Append(ProgressionHeader).Append('\n');
        foreach (ProgressionRow r in rows)
        {
            sb.Append(r.Seconds.ToString(Inv)).Append(',')
              .Append(Clock(r.Seconds)).Append(',')
              .Append(r.Gold.ToString(Inv)).Append(',')
              .Append(r.IncomePerMinute.ToString(Inv)).Append(',')
              .Append(r.IdleIncomePerSecond.ToString(Inv)).Append(',')
              .Append(r.City.ToString(Inv)).Append(',')
              .Append(r.LevelIndex.ToString(Inv)).Append(',')
              .Append(r.LevelsPassed.ToString(Inv)).Append(',')
              .Append(r.SpeedLevel.ToString(Inv)).Append(',')
              .Append(r.QuantityLevel.ToString(Inv)).Append(',')
              .Append(r.PowerLevel.ToString(Inv)).Append(',')
              .Append(r.Boosts).Append('\n');
        }

        WriteAtomically(path, sb.ToString());
    }

    /// <summary>Reads progression.csv back; a malformed file throws <see cref="InvalidDataException"/> naming the file and line.</summary>
    public static List<ProgressionRow> ReadProgression(string path)
    {
        List<ProgressionRow> rows = new();
        string[] lines = ReadLines(path, ProgressionHeader);
        // Index 0 holds the header, so the data starts at 1.
        for (int i = 1; i < lines.Length; i++)
        {
            string[] f = Fields(path, lines, i, 12);
            // Column 1, the clock text, is skipped because it is derived from the seconds in
            // column 0.
            rows.Add(new ProgressionRow
            {
                Seconds = Long(path, i, f[0]),
                Gold = Big(path, i, f[2]),
                IncomePerMinute = Big(path, i, f[3]),
                IdleIncomePerSecond = Big(path, i, f[4]),
                City = Int(path, i, f[5]),
                LevelIndex = Int(path, i, f[6]),
                LevelsPassed = Int(path, i, f[7]),
                SpeedLevel = Int(path, i, f[8]),
                QuantityLevel = Int(path, i, f[9]),
                PowerLevel = Int(path, i, f[10]),
                Boosts = f[11],
            });
        }

        return rows;
    }

    /// <summary>Reads a run's folder back (the progression rows included).</summary>
    public static RunResult Read(string dir)
    {
        // The settings file is read first because the init-only properties of RunResult must be
        // set when it is created; the lists are filled afterwards.
        string runPath = Path.Combine(dir, RunFile);
        Dictionary<string, string> kv = new(StringComparer.Ordinal);
        string[] runLines = ReadLines(runPath, "key,value");
        for (int i = 1; i < runLines.Length; i++)
        {
            string[] f = Fields(runPath, runLines, i, 2);
            // If a key appears twice, the later line wins.
            kv[f[0]] = f[1];
        }

        // Keys that nobody asks for are ignored, while a missing one stops the read with its name
        // in the message.
        string Get(string key) => kv.TryGetValue(key, out string? v) ? v : throw new InvalidDataException($"{runPath}: the key '{key}' is missing");
        AutoplaySettings.TryParsePolicy(Get("policy"), out AutoplayPolicy policy);
        AutoplaySettings.TryParseAds(Get("ads"), out AutoplayAds ads);
        RunResult run = new()
        {
            Seed = Int(runPath, 0, Get("seed")),
            Settings = new AutoplaySettings(policy, ads),
            Hours = Dbl(runPath, 0, Get("hours")),
            Step = (float)Dbl(runPath, 0, Get("step")),
            Frames = Long(runPath, 0, Get("frames")),
            SimulatedSeconds = Dbl(runPath, 0, Get("simulated_s")),
            WallSeconds = Dbl(runPath, 0, Get("wall_s")),
            GameErrors = Int(runPath, 0, Get("game_errors")),
            Videos = Int(runPath, 0, Get("videos")),
            CityMoves = Int(runPath, 0, Get("city_moves")),
        };

        run.Rows.AddRange(ReadProgression(Path.Combine(dir, ProgressionFile)));

        string msPath = Path.Combine(dir, MilestonesFile);
        string[] ms = ReadLines(msPath, MilestonesHeader);
        for (int i = 1; i < ms.Length; i++)
        {
            string[] f = Fields(msPath, ms, i, 4);
            // An unknown word throws, so a damaged line can't pass as either kind. The index
            // counts from 0, hence the + 1 in the message.
            MilestoneKind kind = f[0] switch
            {
                "level" => MilestoneKind.LevelPassed,
                "city" => MilestoneKind.CityOpened,
                _ => throw new InvalidDataException($"{msPath}, line {i + 1}: unknown kind '{f[0]}'"),
            };
            run.Milestones.Add(new Milestone(kind, Int(msPath, i, f[1]), Int(msPath, i, f[2]), Dbl(msPath, i, f[3])));
        }

        string upPath = Path.Combine(dir, UpgradesFile);
        string[] ups = ReadLines(upPath, UpgradesHeader);
        for (int i = 1; i < ups.Length; i++)
        {
            string[] f = Fields(upPath, ups, i, 6);
            if (!Enum.TryParse(f[2], out GameAttrType attr))
            {
                throw new InvalidDataException($"{upPath}, line {i + 1}: unknown attribute '{f[2]}'");
            }

            // The fields are passed in column order, with the attribute already parsed above.
            run.Purchases.Add(new AutoplayPurchase(Dbl(upPath, i, f[0]), Int(upPath, i, f[1]), attr, Int(upPath, i, f[3]), Big(upPath, i, f[4]), Dbl(upPath, i, f[5])));
        }

        return run;
    }

    /// <summary>h:mm:ss of a count of seconds.</summary>
    public static string Clock(double seconds)
    {
        // Fractions are dropped and hours don't wrap into days: 59.9 gives 0:00:59 and 90061 gives
        // 25:01:01.
        long s = (long)Math.Floor(seconds);
        return string.Create(Inv, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}");
    }

    // A half-written file must never pass for a whole one (a batch reads these while others run).
    private static void WriteAtomically(string path, string text)
    {
        // The temporary file sits beside the target, so the move is a rename within one folder,
        // and readers see the old file or the full new one. A leftover from an interrupted write
        // is overwritten next time.
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, text, new UTF8Encoding(false));
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Returns the lines with the header still at index 0, after checking that the file exists and
    /// starts with the expected columns.
    /// </summary>
    private static string[] ReadLines(string path, string header)
    {
        if (!File.Exists(path))
        {
            throw new InvalidDataException($"{path}: the file is missing");
        }

        // Dropping empty entries removes the empty piece after the final line break, which would
        // otherwise fail the column count.
        string[] lines = File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != header)
        {
            throw new InvalidDataException($"{path}: the first line is not the header '{header}'");
        }

        return lines;
    }

    /// <summary>
    /// Splits one line at its commas and insists on the exact count, so callers can index the
    /// result without further checks. A trailing carriage return is trimmed, so files saved with
    /// Windows line ends still read.
    /// </summary>
    private static string[] Fields(string path, string[] lines, int i, int count)
    {
        string[] f = lines[i].TrimEnd('\r').Split(',');
        if (f.Length != count)
        {
            throw new InvalidDataException($"{path}, line {i + 1}: expected {count} fields, found {f.Length}");
        }

        return f;
    }

    /// <summary>
    /// Takes digits with an optional leading sign; spaces, separators, empty text and values
    /// outside the range of int throw.
    /// </summary>
    private static int Int(string path, int line, string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out int v) ? v : throw Bad(path, line, s);

    private static long Long(string path, int line, string s) =>
        long.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out long v) ? v : throw Bad(path, line, s);

    /// <summary>
    /// The Float style also allows a decimal point and an exponent, which "R" produces for very
    /// small or large values, such as 1E-05.
    /// </summary>
    private static double Dbl(string path, int line, string s) =>
        double.TryParse(s, NumberStyles.Float, Inv, out double v) ? v : throw Bad(path, line, s);

    /// <summary>
    /// Parsed as a big integer, so amounts beyond the range of long come back exact.
    /// </summary>
    private static BigInt Big(string path, int line, string s) =>
        BigInt.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out BigInt v) ? v : throw Bad(path, line, s);

    private static InvalidDataException Bad(string path, int line, string s) =>
        new($"{path}{(line > 0 ? $", line {line + 1}" : string.Empty)}: '{s}' is not a number");
}
