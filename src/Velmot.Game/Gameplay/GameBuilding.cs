using System.Numerics;
using Velmot.Engine;
using Velmot.Game.Data;

namespace Velmot.Game.Gameplay;

/// <summary>The building of one level: its pieces, which piece to dig next, and whether it is gone.</summary>
public sealed class GameBuilding : Component
{
    private readonly List<GameBuildingPiece> pieces = new();
    private readonly List<float> poolScratch = new();

    /// <summary>The pieces; the index is the piece's identity in the saved progress.</summary>
    public IReadOnlyList<GameBuildingPiece> Pieces => pieces;

    /// <summary>True when every piece is dry (and for a building without pieces).</summary>
    public bool IsDestroy
    {
        get
        {
            for (int i = 0; i < pieces.Count; i++)
            {
                if (pieces[i].Pool > 0f)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Collects the pieces, gives them the level's income and applies the saved gone flags.</summary>
    public void Init()
    {
        pieces.Clear();
        GameObject.GetComponentsInChildren(pieces, includeInactive: false);

        // The last piece in the hierarchy comes first: layouts list the ground floor first, so the crew
        // takes the building down from the top.
        pieces.Reverse();

        GameLevelDataModel? progress = Context.Instance.CurrentLevelData;
        if (progress == null)
        {
            return;
        }

        BigInt income = progress.GetPerPieceIncome();
        for (int i = 0; i < pieces.Count; i++)
        {
            pieces[i].Income = income;
        }

        foreach (KeyValuePair<int, bool> entry in progress.pieces)
        {
            // An index beyond the list comes from a building whose layout changed since the save: ignored.
            if (entry.Value || entry.Key < 0 || entry.Key >= pieces.Count)
            {
                continue;
            }

            GameBuildingPiece piece = pieces[entry.Key];
            piece.Transform.LocalScale = Vector3.Zero;
            piece.Pool = 0f;
        }
    }

    /// <summary>The piece to dig next: the first unattended non-empty piece, else the first non-empty one, else null.</summary>
    public GameBuildingPiece? GetPiece()
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].Pool > 0f && !pieces[i].HasWorker)
            {
                return pieces[i];
            }
        }

        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].Pool > 0f)
            {
                return pieces[i];
            }
        }

        return null;
    }

    /// <summary>True at the first piece that still has pool or has nobody attached.</summary>
    public bool HasIdlePiece()
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].Pool > 0f || !pieces[i].HasWorker)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes a piece out of the list (the round never does).</summary>
    public void RemovePiece(GameBuildingPiece piece) => pieces.Remove(piece);

    /// <summary>Writes the gone/left flag of every piece to the progress.</summary>
    internal void SavePieces(GameLevelDataModel progress)
    {
        poolScratch.Clear();
        for (int i = 0; i < pieces.Count; i++)
        {
            poolScratch.Add(pieces[i].Pool);
        }

        progress.UpdatePieces(poolScratch);
    }
}
