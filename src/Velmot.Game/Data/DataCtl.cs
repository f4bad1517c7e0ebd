using System.Globalization;
using Microsoft.Win32.SafeHandles;
using Velmot.Engine;
using Velmot.Game.App;

namespace Velmot.Game.Data;

/// <summary>Owns the player's progress: reads it at start-up, makes the default, writes the save file.</summary>
public sealed class DataCtl : Singleton<DataCtl>
{
    /// <summary>The save file's name in the data folder.</summary>
    public const string FileName = "velmot_gamedata";

    private readonly SaveFileWriter writer = new();
    private bool folderReady;
    private string? lastSaveError;

    /// <summary>The progress of this run.</summary>
    public GameDataModel GameData { get; set; } = new();

    /// <summary>
    /// What the player should be told about the last load: a damaged file moved aside and what was used
    /// instead. Null when the file loaded (or there was none).
    /// </summary>
    public string? LoadNotice { get; private set; }

    /// <summary>The same news in a few words for the player (shown over the stage at start), or null.</summary>
    public string? PlayerNotice { get; private set; }

    /// <summary>True while saves fail; the next tick tries again.</summary>
    public bool SaveFailing => lastSaveError != null;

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
    /// Writes the progress to the save file: a temporary file in the same folder, then a rename over the old
    /// one, so a crash at any moment leaves the old or the new file whole. A failure (full disk, read-only
    /// folder) keeps the old file, logs one error line and returns false; the next tick tries again.
    /// </summary>
    public bool SaveGameData()
    {
        string path = GetGameDataSavePath();
        string tmp = path + ".tmp";
        try
        {
            if (!folderReady)
            {
                Directory.CreateDirectory(Runtime.DataFolder);
                folderReady = true;
            }

            ReadOnlySpan<byte> bytes = writer.Write(GameData);
            using (SafeFileHandle handle = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
            }

            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            folderReady = false;
            TryDelete(tmp);

            // One line per kind of failure: a full disk must not fill the log once a second.
            if (lastSaveError != e.Message)
            {
                Runtime.Log.Error($"{FileName}: the progress could not be saved ({e.Message}); the previous file is kept and the next tick tries again");
            }

            lastSaveError = e.Message;
            return false;
        }

        if (lastSaveError != null)
        {
            lastSaveError = null;
            Runtime.Log.Info($"{FileName}: the progress is saved again");
        }

        return true;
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
