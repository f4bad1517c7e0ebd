using System.Globalization;
using System.Text.Json;
using Velmot.Engine;
using Velmot.Game.App;

namespace Velmot.Game.Ads;

/// <summary>
/// The settings of the ad service, read from <see cref="FileName"/>: the shipped file in the assets folder,
/// or a file of the same name in the data folder, which replaces it as a whole. Only the two folders are
/// looked in; nothing from outside the game picks another path.
/// </summary>
public sealed class AdSettings
{
    /// <summary>The settings file's name, in the assets folder and (to override) in the data folder.</summary>
    public const string FileName = "ads.json";

    /// <summary>The offline-reward placement used while no valid settings exist.</summary>
    public const string DefaultOfflinePlacementId = "rewardedVideo";

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Creates settings with the two identifiers and the default timings.</summary>
    public AdSettings(string gameId, string offlinePlacementId)
    {
        GameId = gameId;
        OfflinePlacementId = offlinePlacementId;
    }

    /// <summary>The game's identifier at the ad service: seven decimal digits.</summary>
    public string GameId { get; }

    /// <summary>The offline-reward placement; different from the four fixed placements.</summary>
    public string OfflinePlacementId { get; }

    /// <summary>Seconds from a load until the placement is ready (or reports no fill).</summary>
    public float LoadDelaySeconds { get; init; } = 2f;

    /// <summary>Length of the simulated video in seconds.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>Seconds of video before the skip button appears.</summary>
    public float SkipAfterSeconds { get; init; } = 2f;

    /// <summary>Share of loads that end ready (the rest report an error), 0..1.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Share of showings that fail at once with <see cref="AdShowResult.Failed"/>, 0..1.</summary>
    public float FailRate { get; init; }

    /// <summary>Seconds after a load without fill before the service tries again; 0 never retries.</summary>
    public float RetrySeconds { get; init; } = 10f;

    /// <summary>Seed of the service's own random draws (fill and failure), so runs replay exactly.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The settings file the game uses: the data folder's when there is one, else the shipped one.</summary>
    public static string ResolvePath(string assetsFolder, string dataFolder)
    {
        string overriding = Path.Combine(dataFolder, FileName);
        return File.Exists(overriding) ? overriding : Path.Combine(assetsFolder, FileName);
    }

    /// <summary>Reads the settings from the game's own folders (the options' assets folder and the data folder).</summary>
    public static AdSettingsLoad LoadForGame() => Load(GameBoot.Options.AssetsFolder, Runtime.DataFolder);

    /// <summary>Reads the settings from the data folder's file if present, else from the assets folder's file.</summary>
    public static AdSettingsLoad Load(string assetsFolder, string dataFolder)
    {
        string path = ResolvePath(assetsFolder, dataFolder);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return AdSettingsLoad.Invalid(path, "the file is missing");
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return AdSettingsLoad.Invalid(path, "the file cannot be read (" + e.Message + ")");
        }

        try
        {
            return AdSettingsLoad.Valid(path, Parse(text, path));
        }
        catch (AdSettingsException e)
        {
            return AdSettingsLoad.Invalid(path, e.Problem);
        }
    }

    /// <summary>Parses and checks a settings document; <paramref name="file"/> names it in errors.</summary>
    /// <exception cref="AdSettingsException">The document is malformed or a value is not allowed.</exception>
    public static AdSettings Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new AdSettingsException(file, "is not valid JSON (" + e.Message + ")", e);
        }

        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new AdSettingsException(file, "must hold one JSON object, found " + Describe(root.ValueKind));
            }

            string? gameId = null;
            string? offline = null;
            float loadDelay = 2f, video = 5f, skipAfter = 2f, fill = 1f, fail = 0f, retry = 10f;
            int seed = 1;
            HashSet<string> seen = new(StringComparer.Ordinal);
            foreach (JsonProperty p in root.EnumerateObject())
            {
                if (!seen.Add(p.Name))
                {
                    throw new AdSettingsException(file, "\"" + p.Name + "\" is given twice");
                }

                switch (p.Name)
                {
                    case "gameId":
                        gameId = ReadGameId(file, p.Value);
                        break;
                    case "offlinePlacementId":
                        offline = ReadOfflineId(file, p.Value);
                        break;
                    case "loadDelaySeconds":
                        loadDelay = ReadNumber(file, p, 0f, 3600f);
                        break;
                    case "videoSeconds":
                        video = ReadNumber(file, p, 0f, 600f);
                        if (video <= 0f)
                        {
                            throw new AdSettingsException(file, "\"videoSeconds\" must be above 0, found " + Format(video));
                        }

                        break;
                    case "skipAfterSeconds":
                        skipAfter = ReadNumber(file, p, 0f, 600f);
                        break;
                    case "fillRate":
                        fill = ReadNumber(file, p, 0f, 1f);
                        break;
                    case "failRate":
                        fail = ReadNumber(file, p, 0f, 1f);
                        break;
                    case "retrySeconds":
                        retry = ReadNumber(file, p, 0f, 3600f);
                        break;
                    case "seed":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out seed))
                        {
                            throw new AdSettingsException(file, "\"seed\" must be a whole number (32-bit), found " + Raw(p.Value));
                        }

                        break;
                    default:
                        throw new AdSettingsException(file, "unknown setting \"" + p.Name + "\"");
                }
            }

            if (gameId == null)
            {
                throw new AdSettingsException(file, "\"gameId\" is missing");
            }

            if (offline == null)
            {
                throw new AdSettingsException(file, "\"offlinePlacementId\" is missing");
            }

            return new AdSettings(gameId, offline)
            {
                LoadDelaySeconds = loadDelay,
                VideoSeconds = video,
                SkipAfterSeconds = skipAfter,
                FillRate = fill,
                FailRate = fail,
                RetrySeconds = retry,
                Seed = seed,
            };
        }
    }

    private static string ReadGameId(string file, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String)
        {
            throw new AdSettingsException(file, "\"gameId\" must be a string of seven decimal digits, found " + Describe(v.ValueKind));
        }

        string s = v.GetString()!;
        bool ok = s.Length == 7;
        for (int i = 0; ok && i < s.Length; i++)
        {
            ok = char.IsAsciiDigit(s[i]);
        }

        if (!ok)
        {
            throw new AdSettingsException(file, "\"gameId\" must be seven decimal digits, found \"" + s + "\"");
        }

        return s;
    }

    private static string ReadOfflineId(string file, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String)
        {
            throw new AdSettingsException(file, "\"offlinePlacementId\" must be a string, found " + Describe(v.ValueKind));
        }

        string s = v.GetString()!;
        if (string.IsNullOrWhiteSpace(s))
        {
            throw new AdSettingsException(file, "\"offlinePlacementId\" must not be empty");
        }

        // Exact, case-sensitive comparison, as the service compares placements.
        string? clash = s == AdManager.AD_PASS_PLACEMENT_ID ? nameof(AdManager.AD_PASS_PLACEMENT_ID)
            : s == AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID ? nameof(AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID)
            : s == AdManager.AD_TMP_WORKER_PLANCEMENT_ID ? nameof(AdManager.AD_TMP_WORKER_PLANCEMENT_ID)
            : s == AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID ? nameof(AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID)
            : null;
        if (clash != null)
        {
            throw new AdSettingsException(file, "\"offlinePlacementId\" \"" + s + "\" is the same as the placement " + clash + "; the offline reward needs its own placement");
        }

        return s;
    }

    private static float ReadNumber(string file, JsonProperty p, float min, float max)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double d))
        {
            throw new AdSettingsException(file, "\"" + p.Name + "\" must be a number, found " + Raw(p.Value));
        }

        if (!(d >= min && d <= max))
        {
            throw new AdSettingsException(file, "\"" + p.Name + "\" must be between " + Format(min) + " and " + Format(max) + ", found " + Raw(p.Value));
        }

        return (float)d;
    }

    private static string Raw(JsonElement v) => v.ValueKind == JsonValueKind.String ? "\"" + v.GetString() + "\"" : v.GetRawText();

    private static string Format(float f) => f.ToString(CultureInfo.InvariantCulture);

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
