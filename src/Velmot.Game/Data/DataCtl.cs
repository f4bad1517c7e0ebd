using System.Globalization;
using Velmot.Engine;
using Velmot.Game.App;

namespace Velmot.Game.Data;

/// <summary>Owns the player's progress: reads it at start-up, makes the default, writes the save file.</summary>
public sealed class DataCtl : Singleton<DataCtl>
{
    /// <summary>The save file's name in the data folder.</summary>
    public const string FileName = "velmot_gamedata";

    // The instances whose writer thread runs, so that a reset can finish and end them.
    private static readonly List<DataCtl> WithWriter = new();

    private readonly SaveFileWriter encoder = new();
    private readonly Action reportOnMainThread;
    private readonly Action postReport;
    private readonly Action saveOnQuit;
    private ISaveFileStore store = new SaveFileDisk();
    private BackgroundSaveWriter? background;
    private string? lastSaveError;
    private string? savePathFolder;
    private string savePath = string.Empty;
    private bool savedThisRun;
    private bool lastWriteInBackground;
    private bool retired;

    static DataCtl()
    {
        Runtime.OnReset(RetireWriter);
    }

    /// <summary>Makes the controller; the background writer starts with the first queued save.</summary>
    public DataCtl()
    {
        reportOnMainThread = ReportBackgroundOutcomes;
        postReport = () => Runtime.MainThread.Post(reportOnMainThread);
        saveOnQuit = () => SaveOnExit();
    }

    /// <summary>The progress of this run.</summary>
    public GameDataModel GameData { get; set; } = new();

    /// <summary>
    /// What the player should be told about the last load: a damaged file moved aside and what was used
    /// instead. Null when the file loaded (or there was none).
    /// </summary>
    public string? LoadNotice { get; private set; }

    /// <summary>The same news in a few words for the player (shown over the stage at start), or null.</summary>
    public string? PlayerNotice { get; private set; }

    /// <summary>True while saves fail; the next tick tries again. A background write's failure shows here once the main thread has been told of it.</summary>
    public bool SaveFailing => lastSaveError != null;

    /// <summary>
    /// Whether the tick's save (<see cref="QueueSaveGameData"/>) is written by the background writer (the
    /// default: the game's frame never waits for the disk) or at once on the main thread (for tests that read
    /// the file right after a tick). Set before the first save.
    /// </summary>
    public bool WritesInBackground { get; set; } = true;

    /// <summary>Whether a queued save waits for the background writer or is being written.</summary>
    public bool BackgroundSavePending => background?.IsBusy == true;

    /// <summary>Saves the background writer has finished (written or failed) in this run.</summary>
    public int BackgroundWritesFinished => background?.Completed ?? 0;

    /// <summary>Queued saves replaced by a newer one before the writer took them (the disk was slower than the ticks).</summary>
    public int SavesReplacedWhileWaiting => background?.Superseded ?? 0;

    /// <summary>The background writer, once the first queued save has started it (for tests).</summary>
    internal BackgroundSaveWriter? Writer => background;

    /// <summary>Where the saves go; tests replace the disk with a store that holds or fails writes. Set before the first save.</summary>
    internal ISaveFileStore Store
    {
        get => store;
        set => store = value;
    }

    /// <summary>The full path of the save file.</summary>
    public string GetGameDataSavePath() => Runtime.DataFolder + "/" + FileName;

    /// <summary>The path of the copy of the last file that loaded.</summary>
    public string GetBackupPath() => GetGameDataSavePath() + ".bak";

    /// <summary>
    /// Loads the progress, or makes the default when there is no file. A file that cannot be used is moved
    /// aside under a time-stamped name (never deleted); the backup is used if it loads, else the default, and
    /// <see cref="LoadNotice"/> says which.
    /// </summary>
    public void LoadGameData()
    {
        LoadNotice = null;
        PlayerNotice = null;
        string path = GetGameDataSavePath();
        string backup = GetBackupPath();
        if (File.Exists(path))
        {
            if (TryLoad(path, out GameDataModel? model, out string? problem))
            {
                GameData = model;
                KeepBackup(path, backup);
                return;
            }

            string moved = MoveAside(path);
            if (TryLoadBackup(backup, out model, out string? backupProblem))
            {
                GameData = model;
                Notice(
                    $"{FileName}: {problem}. The file was {moved}; the progress was restored from {FileName}.bak.",
                    "Your save file was damaged and has been set aside. Your progress was restored from the backup.");
                return;
            }

            CreateDefault();
            Notice(
                $"{FileName}: {problem}. The file was {moved}; {BackupState(backupProblem)}, so a new game was started.",
                "Your save file was damaged and has been set aside. There was no usable backup, so a new game was started.");
            return;
        }

        // No file but a backup: the file was removed by hand or lost; the backup is the player's progress.
        if (File.Exists(backup))
        {
            if (TryLoadBackup(backup, out GameDataModel? model, out string? backupProblem))
            {
                GameData = model;
                Notice(
                    $"{FileName}: the file is missing; the progress was restored from {FileName}.bak.",
                    "Your save file was missing. Your progress was restored from the backup.");
                return;
            }

            CreateDefault();
            Notice(
                $"{FileName}: the file is missing and {BackupState(backupProblem)}, so a new game was started.",
                "Your save file was missing and its backup was damaged, so a new game was started.");
            return;
        }

        CreateDefault();
    }

    /// <summary>Makes the progress of a new player.</summary>
    public void CreateDefault()
    {
        GameData = new GameDataModel { Gold = 0, LocationMapId = 0, LatestMapId = 0 };
        GameData.OpenNewCity();
        GameData.LocationMapId = GameData.LatestMapId;
    }

    /// <summary>
    /// Writes the progress to the save file now and says whether it worked: a temporary file in the same
    /// folder, then a rename over the old one, so a crash at any moment leaves the old or the new file whole.
    /// A save still waiting for the background writer is dropped (this one is newer) and one being written is
    /// waited for, so the file never goes back to an older state. A failure (full disk, read-only folder)
    /// keeps the old file, logs one error line per failing streak and returns false; the next tick tries again.
    /// </summary>
    public bool SaveGameData()
    {
        BeginSaving();
        if (background != null)
        {
            background.WaitIdle(dropPending: true);
            ReportBackgroundOutcomes();
        }

        string path = CurrentSavePath(out string folder);
        string? error = store.Write(folder, path, encoder.Write(GameData));
        lastWriteInBackground = false;
        background?.SetFailing(error != null);
        Report(error);
        return error == null;
    }

    /// <summary>
    /// The one-second tick's save: encodes the progress here (the model is only ever read on the main thread)
    /// and hands the bytes to the background writer, which writes them as <see cref="SaveGameData"/> would. A
    /// save still waiting is replaced by this newer one. A failure is reported on the main thread at a later
    /// frame (or at <see cref="FlushSaves"/>), as <see cref="SaveGameData"/> reports it. When
    /// <see cref="WritesInBackground"/> is off this is <see cref="SaveGameData"/>.
    /// </summary>
    public void QueueSaveGameData()
    {
        if (!WritesInBackground)
        {
            SaveGameData();
            return;
        }

        BeginSaving();
        string path = CurrentSavePath(out string folder);
        ReadOnlySpan<byte> bytes = encoder.Write(GameData);
        if (background == null)
        {
            background = new BackgroundSaveWriter(store, postReport);
            lock (WithWriter)
            {
                WithWriter.Add(this);
            }
        }

        background.Queue(folder, path, bytes);
        lastWriteInBackground = true;
    }

    /// <summary>
    /// Waits until every save handed to the background writer is on the disk (or has failed), then reports
    /// their outcomes here. Returns false while the saves are failing.
    /// </summary>
    public bool FlushSaves()
    {
        if (background != null)
        {
            background.WaitIdle(dropPending: false);
            ReportBackgroundOutcomes();
        }

        return !SaveFailing;
    }

    /// <summary>
    /// The save when the game ends (window closed, game time up, <see cref="Runtime.Quit"/>, the balance tool
    /// done): waits for the writer, then writes the progress as it is now unless the file already holds
    /// exactly that. Nothing is written if this run never saved: its progress may be the default of a start-up
    /// that failed before the player's own was loaded, which must not replace the file. Returns false when the
    /// file could not be brought up to date.
    /// </summary>
    public bool SaveOnExit()
    {
        if (!savedThisRun)
        {
            return FlushSaves();
        }

        FlushSaves();
        if (background != null && lastWriteInBackground && background.LastWriteSucceeded &&
            encoder.Write(GameData).SequenceEqual(background.LastWritten))
        {
            return true;
        }

        return SaveGameData();
    }

    // The outcomes of background writes, oldest first, told as a synchronous save tells its own.
    private void ReportBackgroundOutcomes()
    {
        if (background == null || retired)
        {
            return;
        }

        List<string?> outcomes = background.TakeOutcomes();
        for (int i = 0; i < outcomes.Count; i++)
        {
            Report(outcomes[i]);
        }
    }

    private void Report(string? error)
    {
        if (error != null)
        {
            // One line per kind of failure: a full disk must not fill the log once a second.
            if (lastSaveError != error)
            {
                Runtime.Log.Error($"{FileName}: the progress could not be saved ({error}); the previous file is kept and the next tick tries again");
            }

            lastSaveError = error;
            return;
        }

        if (lastSaveError != null)
        {
            lastSaveError = null;
            Runtime.Log.Info($"{FileName}: the progress is saved again");
        }
    }

    private void BeginSaving()
    {
        if (savedThisRun)
        {
            return;
        }

        // From the first save on, this run's progress is the player's: the end of the game writes it once more.
        savedThisRun = true;
        Runtime.Quitting -= saveOnQuit;
        Runtime.Quitting += saveOnQuit;
    }

    // The save path for the current data folder, made once per folder so that a save builds no string.
    private string CurrentSavePath(out string folder)
    {
        folder = Runtime.DataFolder;
        if (!ReferenceEquals(folder, savePathFolder))
        {
            savePath = GetGameDataSavePath();
            savePathFolder = folder;
        }

        return savePath;
    }

    // A reset drops this instance: what it handed to its writer is written first (a reset must not lose a
    // save, nor let it land in the next world), and nothing more is reported into the next world's log.
    private static void RetireWriter()
    {
        DataCtl[] retiring;
        lock (WithWriter)
        {
            retiring = WithWriter.ToArray();
            WithWriter.Clear();
        }

        foreach (DataCtl ctl in retiring)
        {
            ctl.retired = true;
            ctl.background?.Dispose();
        }
    }

    /// <summary>Why the game cannot run with this progress, or null when it can.</summary>
    public static string? Problem(GameDataModel m)
    {
        // Without a configuration only the shape can be checked (start-up never gets here without one).
        ConfigCtl cfg = ConfigCtl.Instance;
        bool configured = cfg.IsLoaded;
        if (m.LatestMapId < 1)
        {
            return $"LatestMapId is {m.LatestMapId}, but at least the first city is always open";
        }

        int highest = 0;
        foreach (int id in cfg.cities.Keys)
        {
            highest = Math.Max(highest, id);
        }

        foreach (int id in m.mapProgress.Keys)
        {
            highest = Math.Max(highest, id);
        }

        if (configured && m.LatestMapId > highest + 1)
        {
            return $"LatestMapId is {m.LatestMapId}, beyond any city";
        }

        if (m.LocationMapId < 1 || m.LocationMapId > m.LatestMapId || (configured && cfg.GetCity(m.LocationMapId) == null) || m.GetMapProgress(m.LocationMapId) == null)
        {
            return $"LocationMapId {m.LocationMapId} names no configured, opened city";
        }

        foreach (KeyValuePair<int, GameLevelDataModel> kv in m.mapProgress)
        {
            if (kv.Value.index < 0)
            {
                return $"the level index of city {kv.Key} is {kv.Value.index}";
            }

            foreach (KeyValuePair<int, int> a in kv.Value.attrLevels)
            {
                if (a.Value < 0)
                {
                    return $"the attribute {a.Key} of city {kv.Key} has the level {a.Value}";
                }
            }
        }

        return null;
    }

    private static bool TryLoad(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameDataModel? model, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? problem)
    {
        model = null;
        try
        {
            long size = new FileInfo(path).Length;
            if (size > SaveFileReader.MaxFileSize)
            {
                problem = $"the file is {size} bytes long, far more than any progress";
                return false;
            }

            return TryParse(File.ReadAllBytes(path), out model, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the file cannot be read ({e.Message})";
            return false;
        }
    }

    /// <summary>Decodes and checks the bytes of a save file: a progress the game can run with, or what is wrong.</summary>
    public static bool TryParse(byte[] bytes, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameDataModel? model, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? problem)
    {
        try
        {
            model = SaveFileReader.Read(bytes);
        }
        catch (SaveFileException e)
        {
            model = null;
            problem = e.Message;
            return false;
        }

        problem = Problem(model);
        if (problem != null)
        {
            model = null;
            return false;
        }

        return true;
    }

    private bool TryLoadBackup(string backup, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameDataModel? model, out string? problem)
    {
        model = null;
        if (!File.Exists(backup))
        {
            problem = null;
            return false;
        }

        if (TryLoad(backup, out model, out problem))
        {
            return true;
        }

        // A damaged backup is moved aside too, so it is not tried again at every start.
        problem += " (it was " + MoveAside(backup) + ")";
        return false;
    }

    private static string BackupState(string? backupProblem) =>
        backupProblem == null ? "there is no backup" : $"the backup cannot be used either: {backupProblem}";

    private static void KeepBackup(string path, string backup)
    {
        // Copied beside it and renamed over it, like the save itself: a copy straight onto the backup would
        // leave it cut short if the game were killed mid-copy, and the backup is the one copy meant to be whole.
        string tmp = backup + ".tmp";
        try
        {
            File.Copy(path, tmp, overwrite: true);
            File.Move(tmp, backup, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            Runtime.Log.Error($"{FileName}.bak: the backup could not be written ({e.Message})");
        }
    }

    // Moves a file out of the way under a time-stamped name; says where it went.
    private static string MoveAside(string path)
    {
        string stamp = Runtime.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target); n++)
        {
            target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(path, target);
            return "moved to " + Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(path, target);
                return "copied to " + Path.GetFileName(target) + $" (it could not be moved: {e.Message})";
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                return $"left where it is (it could not be moved aside: {e2.Message})";
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is replaced by the next save; nothing else depends on it.
        }
    }

    private void Notice(string text, string forPlayer)
    {
        LoadNotice = text;
        PlayerNotice = forPlayer;
        Runtime.Log.Error(text);
    }
}
