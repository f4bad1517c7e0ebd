using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.Gameplay;

namespace Velmot.Game.Templates;

/// <summary>
/// Buildings made from layout files (Assets/buildings/NAME.json, asset key "p_" + NAME). A layout holds
/// groups of pieces: the building's root, then one object per group, then the pieces, so every piece sits
/// two levels below the root where it finds its building. Groups and pieces are listed ground floor first;
/// the crew digs the last-listed piece first, so buildings come down from the top.
/// <code>
/// { "name": "...", "decor": [ PIECE... ],
///   "groups": [ { "name": "...", "x": 0, "y": 0, "pieces": [ { "kind": "brick", "x": 0, "y": 0, "w": 40, "h": 26, "color": "C8553D" } ] } ] }
/// </code>
/// Positions are in stage units, y up, relative to the group (groups: relative to the building's base).
/// "decor" draws behind the pieces and stays when they are gone (the foundation).
/// </summary>
public static class BuildingTemplate
{
    /// <summary>The folder under the assets folder that holds the layouts.</summary>
    public const string Folder = "buildings";

    /// <summary>Makes the template of a layout file; the file is read and checked at once.</summary>
    public static Template FromFile(string key, string path)
    {
        string display = Folder + "/" + Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{display}: cannot be read: {e.Message}", e);
        }

        Layout layout = Parse(text, display);
        return new Template(key, parent => Build(parent, layout));
    }

    /// <summary>Reads a layout from its text; <paramref name="file"/> names it in messages.</summary>
    public static Layout Parse(string text, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: not valid JSON: {e.Message}", e);
        }

        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{file}: the root must be an object");
            }

            string name = root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileNameWithoutExtension(file);
            List<PieceLayout> decor = new();
            if (root.TryGetProperty("decor", out JsonElement d))
            {
                if (d.ValueKind != JsonValueKind.Array)
                {
                    throw new InvalidDataException($"{file}: \"decor\" must be an array");
                }

                int i = 0;
                foreach (JsonElement e in d.EnumerateArray())
                {
                    decor.Add(ReadPiece(e, $"{file}: decor[{i}]"));
                    i++;
                }
            }

            if (!root.TryGetProperty("groups", out JsonElement groups) || groups.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"{file}: key \"groups\" is missing or not an array");
            }

            List<GroupLayout> list = new();
            int gi = 0;
            foreach (JsonElement g in groups.EnumerateArray())
            {
                string where = $"{file}: groups[{gi}]";
                if (g.ValueKind != JsonValueKind.Object)
                {
                    throw new InvalidDataException($"{where}: must be an object");
                }

                if (!g.TryGetProperty("pieces", out JsonElement pieces) || pieces.ValueKind != JsonValueKind.Array)
                {
                    throw new InvalidDataException($"{where}: key \"pieces\" is missing or not an array");
                }

                List<PieceLayout> ps = new();
                int pi = 0;
                foreach (JsonElement p in pieces.EnumerateArray())
                {
                    ps.Add(ReadPiece(p, $"{where}.pieces[{pi}]"));
                    pi++;
                }

                string gname = g.TryGetProperty("name", out JsonElement gn) && gn.ValueKind == JsonValueKind.String ? gn.GetString()! : "Group" + gi;
                list.Add(new GroupLayout(gname, Number(g, "x", where, 0f), Number(g, "y", where, 0f), ps));
                gi++;
            }

            return new Layout(name, list, decor);
        }
    }

    /// <summary>Builds a fresh building of <paramref name="layout"/> under <paramref name="parent"/>.</summary>
    public static GameObject Build(Transform? parent, Layout layout)
    {
        GameObject root = new(layout.Name, parent);
        root.RectTransform.SizeDelta = new Vector2(1f, 1f);
        for (int i = 0; i < layout.Decor.Count; i++)
        {
            MakePiece(root.Transform, "Decor" + i, layout.Decor[i]);
        }

        for (int g = 0; g < layout.Groups.Count; g++)
        {
            GroupLayout groupLayout = layout.Groups[g];
            GameObject group = new(groupLayout.Name, root.Transform);
            group.RectTransform.SizeDelta = new Vector2(1f, 1f);
            group.Transform.LocalPosition = new Vector3(groupLayout.X, groupLayout.Y, 0f);
            for (int p = 0; p < groupLayout.Pieces.Count; p++)
            {
                GameObject piece = MakePiece(group.Transform, "Piece" + p, groupLayout.Pieces[p]);
                piece.AddComponent<GameBuildingPiece>();
            }
        }

        root.AddComponent<GameBuilding>();
        return root;
    }

    private static GameObject MakePiece(Transform parent, string name, PieceLayout pieceLayout)
    {
        GameObject go = new(name, parent);
        go.RectTransform.SizeDelta = new Vector2(pieceLayout.W, pieceLayout.H);
        go.Transform.LocalPosition = new Vector3(pieceLayout.X, pieceLayout.Y, 0f);
        go.Transform.LocalRotation = pieceLayout.Rotation;
        Image img = go.AddComponent<Image>();
        img.Sprite = GameplayArt.Piece(pieceLayout.Kind, pieceLayout.Color);
        img.RaycastTarget = false;
        return go;
    }

    private static PieceLayout ReadPiece(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{where}: must be an object");
        }

        if (!e.TryGetProperty("kind", out JsonElement k) || k.ValueKind != JsonValueKind.String)
        {
            throw new InvalidDataException($"{where}: key \"kind\" is missing or not a string");
        }

        float w = Number(e, "w", where, null);
        float h = Number(e, "h", where, null);
        if (!(w > 0f) || !(h > 0f))
        {
            throw new InvalidDataException($"{where}: \"w\" and \"h\" must be above zero");
        }

        if (!e.TryGetProperty("color", out JsonElement c) || c.ValueKind != JsonValueKind.String
            || !uint.TryParse(c.GetString()!.TrimStart('#'), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
        {
            throw new InvalidDataException($"{where}: key \"color\" is missing or not a hex colour such as \"C8553D\"");
        }

        return new PieceLayout(k.GetString()!, Number(e, "x", where, null), Number(e, "y", where, null), w, h, Color.FromHex(rgb), Number(e, "rot", where, 0f));
    }

    private static float Number(JsonElement e, string key, string where, float? fallback)
    {
        if (!e.TryGetProperty(key, out JsonElement v))
        {
            if (fallback.HasValue)
            {
                return fallback.Value;
            }

            throw new InvalidDataException($"{where}: key \"{key}\" is missing");
        }

        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
        {
            throw new InvalidDataException($"{where}: \"{key}\" must be a number");
        }

        return v.GetSingle();
    }

    /// <summary>A parsed layout.</summary>
    public sealed record Layout(string Name, IReadOnlyList<GroupLayout> Groups, IReadOnlyList<PieceLayout> Decor)
    {
        /// <summary>Number of pieces of the building.</summary>
        public int PieceCount
        {
            get
            {
                int n = 0;
                for (int i = 0; i < Groups.Count; i++)
                {
                    n += Groups[i].Pieces.Count;
                }

                return n;
            }
        }
    }

    /// <summary>A group of pieces, placed relative to the building's base.</summary>
    public sealed record GroupLayout(string Name, float X, float Y, IReadOnlyList<PieceLayout> Pieces);

    /// <summary>One piece: its picture kind, place, size, colour and tilt in degrees.</summary>
    public sealed record PieceLayout(string Kind, float X, float Y, float W, float H, Color Color, float Rotation);
}
