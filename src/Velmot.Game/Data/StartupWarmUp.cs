using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velmot.Game.Data;

/// <summary>
/// Runs the JSON reader and the save decoder once on a thread of their own while the game boots and the
/// splash plays, on documents of the same shapes as the game's, so that their first real use in the loading
/// steps (the ad settings, the configuration, the save file) finds their code compiled and their types
/// loaded. Done on the main thread inside the loading frames, that first use cost some 30 to 50 ms of
/// compiling and type loading for a few microseconds of real reading.
/// <para>
/// The work touches nothing shared: it reads documents it makes itself and throws the results away. It
/// runs once per process; whatever goes wrong in it is ignored, since it costs only its own time and the
/// real reads report their own problems.
/// </para>
/// </summary>
public static class StartupWarmUp
{
    private static int started;

    /// <summary>
    /// Starts the warm-up on a background thread, the first time only; returns the thread, or null when it
    /// was started before.
    /// </summary>
    public static Thread? Begin()
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            return null;
        }

        Thread thread = new(static () => Run()) { IsBackground = true, Name = "start-up warm-up" };
        thread.Start();
        return thread;
    }

    /// <summary>The warm-up itself, on the calling thread; true when every read came out as written.</summary>
    internal static bool Run()
    {
        try
        {
            return ReadJson() & ReadSaves();
        }
        catch (Exception)
        {
            // Only time is lost: the loading steps read their files as they would have without this.
            return false;
        }
    }

    // The calls the configuration and the ad settings make: bytes and text, with and without comments.
    private static bool ReadJson()
    {
        const string Text = "{ \"id\": \"1234567\", \"n\": 2.5, \"k\": 3, \"big\": \"12049656509284\", \"pos\": \"1.5,-2\",\n" +
            "  // a comment\n  \"list\": [ { \"a\": 1, \"b\": [ true, false, null ] }, ], }";
        JsonDocumentOptions options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
        int seen = 0;
        using (JsonDocument doc = JsonDocument.Parse(Text, options))
        {
            seen += Walk(doc.RootElement);
        }

        using (JsonDocument doc = JsonDocument.Parse(Encoding.UTF8.GetBytes("{\"list\":[{\"a\":1,\"b\":[true,false,null]}],\"k\":3,\"n\":2.5}")))
        {
            seen += Walk(doc.RootElement);
        }

        bool numbers = BigInt.TryParse("12049656509284", NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out BigInt big)
            && float.TryParse("1.5", NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && big > 0 && x > 0;
        return seen > 0 && numbers;
    }

    private static int Walk(JsonElement e)
    {
        int seen = 1;
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    seen += p.Name.Length > 0 ? Walk(p.Value) : 0;
                }

                seen += e.TryGetProperty("k", out JsonElement k) && k.TryGetInt32(out _) ? 1 : 0;
                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in e.EnumerateArray())
                {
                    seen += Walk(item);
                }

                seen += e.GetArrayLength();
                break;
            case JsonValueKind.Number:
                seen += e.TryGetDouble(out _) && e.GetRawText().Length > 0 ? 1 : 0;
                break;
            case JsonValueKind.String:
                seen += e.GetString()!.Length;
                break;
            default:
                break;
        }

        return seen;
    }

    // A save with gold beyond 32 bits and one within them: the two shapes the gold takes in the file.
    private static bool ReadSaves()
    {
        SaveFileWriter writer = new();
        bool same = true;
        foreach (string gold in (string[])["539201965826000000", "12463486"])
        {
            GameDataModel model = Sample(BigInt.Parse(gold, CultureInfo.InvariantCulture));
            GameDataModel back = SaveFileReader.Read(writer.Write(model).ToArray());
            same &= back.Gold == model.Gold && back.mapProgress.Count == model.mapProgress.Count;
        }

        return same;
    }

    private static GameDataModel Sample(BigInt gold)
    {
        // The first city is finished: its pieces map is empty, which the file writes as a map without pairs.
        GameDataModel m = new() { Gold = gold, LocationMapId = 2, LatestMapId = 2, LastIdleIncomeTime = 1_800_000_000 };
        for (int c = 1; c <= 2; c++)
        {
            GameLevelDataModel p = new() { index = c };
            for (int i = 0; c == 2 && i < 8; i++)
            {
                p.pieces[i] = i % 3 != 0;
            }

            p.attrLevels[0] = c;
            p.attrLevels[1] = c + 1;
            m.mapProgress[c] = p;
        }

        return m;
    }
}
