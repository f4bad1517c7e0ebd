using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Tweening;
using Velmot.Game.Data;

namespace Velmot.Game.Gameplay;

/// <summary>
/// One piece of a building: an income and a pool that every dig takes a tenth of. A dry piece that the last
/// worker has left vanishes and is recorded as gone in the city's progress.
/// </summary>
public sealed class GameBuildingPiece : Component
{
    private List<GameWorker> workers = new();

    /// <summary>The income of the whole piece.</summary>
    public BigInt Income { get; set; }

    /// <summary>
    /// The fraction left to dig; 0 or below is empty. Kept in single precision on purpose: ten takes of 0.1
    /// from 1.0 end just below zero in float, so a piece yields exactly ten digs (double would allow eleven).
    /// </summary>
    public float Pool { get; set; } = 1f;

    /// <summary>The piece's own dust effect, made at the first shake.</summary>
    public GameObject? psSpall { get; private set; }

    /// <summary>The workers attached to the piece.</summary>
    public IReadOnlyList<GameWorker> Workers => workers;

    /// <summary>True once the pool has run dry.</summary>
    public bool IsEmpty => Pool <= 0f;

    /// <summary>True while at least one worker is attached.</summary>
    public bool HasWorker => workers.Count > 0;

    /// <summary>True with exactly ten workers attached (nothing in the round consults it).</summary>
    public bool IsFull => workers.Count == 10;

    /// <summary>Attaches a worker (duplicates are not prevented).</summary>
    public void AddWorker(GameWorker worker) => workers.Add(worker);

    /// <summary>
    /// Detaches a worker. When nobody is left on a dry piece it vanishes and the whole building's
    /// gone/left flags are written to the progress.
    /// </summary>
    public void RemoveWorker(GameWorker worker)
    {
        workers.Remove(worker);
        if (workers.Count > 0 || Pool > 0f)
        {
            return;
        }

        Transform.LocalScale = Vector3.Zero;

        // Pieces sit two levels below the building's root (root, group, piece).
        GameBuilding? building = Transform.Parent?.Parent?.GameObject.GetComponent<GameBuilding>();
        GameLevelDataModel? progress = Context.Instance.CurrentLevelData;
        if (building != null && progress != null)
        {
            building.SavePieces(progress);
        }
    }

    /// <summary>One dig: takes <paramref name="rate"/> off the pool, plays the shake and dust, returns a tenth of the income.</summary>
    public BigInt RetrieveIncome(float rate)
    {
        Pool -= rate;

        // Several workers may dig one piece: one shake at a time, and the dust restarts only with it.
        if (!TweenManager.IsTweening(Transform))
        {
            if (psSpall == null || psSpall.IsDestroyed)
            {
                Template? dust = Context.Instance.PSSpall;
                psSpall = dust?.Instantiate(Transform);
            }

            if (psSpall != null)
            {
                psSpall.SetActive(false);
                psSpall.SetActive(true);

                // The runtime has no activation hook; the effect is told to replay along with the re-activation.
                psSpall.GetComponent<SpallEffect>()?.Play();
            }

            Transform.DoShakePosition(0.5f, 10f, 20, 100f, true, true).SetRecyclable();
        }

        return BigInt.Divide(Income, 10);
    }

    /// <inheritdoc />
    protected override Component CloneFor(GameObject newOwner)
    {
        // A copy never shares the attached-worker list (chunks drop the component, but stay safe).
        GameBuildingPiece copy = (GameBuildingPiece)base.CloneFor(newOwner);
        copy.workers = new List<GameWorker>();
        copy.psSpall = null;
        return copy;
    }
}
