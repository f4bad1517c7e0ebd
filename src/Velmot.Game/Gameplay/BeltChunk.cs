using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.Gameplay;

/// <summary>
/// A carried chunk that goes back to its controller's spares when its ride along the belt is over, and is then
/// dressed as the next load's chunk instead of a new copy of a piece being made: a crew of a thousand made one
/// such copy, some 700 bytes, about every other frame.
/// </summary>
public sealed class BeltChunk : Component
{
    private Stack<BeltChunk>? spares;
    private Transform? waitUnder;

    /// <summary>What the ride calls when it ends: hides the chunk and puts it with the spares (made once).</summary>
    public Action Done { get; private set; } = static () => { };

    /// <summary>
    /// Whether a chunk of <paramref name="piece"/> can be a dressed spare: the piece's object holds its picture
    /// and its logic and nothing else, which is all a copy of it keeps. Any other piece is copied as it is.
    /// </summary>
    public static bool CanDress(GameObject piece)
    {
        IReadOnlyList<Component> all = piece.Components;
        int images = 0;
        for (int i = 0; i < all.Count; i++)
        {
            Component c = all[i];
            if (c.IsDestroyed || c.IsDestroying || c is GameBuildingPiece)
            {
                continue;
            }

            if (c is not Image)
            {
                return false;
            }

            images++;
        }

        return images == 1;
    }

    /// <summary>
    /// Gives the chunk the look <paramref name="piece"/> has now, as a copy of the piece alone would have it: its
    /// name, its rectangle, place, turn and scale under its parent, whether it is switched on, and its picture.
    /// </summary>
    public void Dress(GameObject piece)
    {
        GameObject go = GameObject;
        RectTransform to = go.RectTransform;
        RectTransform from = piece.RectTransform;
        go.Name = piece.Name;
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.Pivot = from.Pivot;
        to.SizeDelta = from.SizeDelta;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;

        Image? look = piece.GetComponent<Image>();
        Image? image = go.GetComponent<Image>();
        if (look != null && image != null)
        {
            image.Sprite = look.Sprite;
            image.Color = look.Color;
            image.Material = look.Material;
            image.RaycastTarget = look.RaycastTarget;
            image.DrawWhenEmpty = look.DrawWhenEmpty;
            image.FillMethod = look.FillMethod;
            image.FillAmount = look.FillAmount;
            image.FlipX = look.FlipX;
            image.Enabled = look.Enabled;
        }

        go.SetActive(piece.ActiveSelf);
    }

    /// <summary>
    /// Makes the chunk go back to <paramref name="into"/> when its ride is over, and wait under
    /// <paramref name="holder"/> (a hidden object) until it is dressed again.
    /// </summary>
    internal void ReturnTo(Stack<BeltChunk> into, Transform holder)
    {
        spares = into;
        waitUnder = holder;
        Done = Finish;
    }

    /// <inheritdoc />
    protected override Component CloneFor(GameObject newOwner)
    {
        // A copy (a worker copied with its load) goes back to the same spares, as itself.
        BeltChunk copy = (BeltChunk)base.CloneFor(newOwner);
        if (copy.spares != null)
        {
            copy.Done = copy.Finish;
        }

        return copy;
    }

    private void Finish()
    {
        if (IsDestroyed || GameObject.IsDestroyed)
        {
            return;
        }

        GameObject.SetActive(false);
        if (waitUnder == null || waitUnder.GameObject.IsDestroyed)
        {
            // The controller went: the chunk goes as a chunk off the belt always went.
            GameObject.Destroy(GameObject);
            return;
        }

        Transform.SetParent(waitUnder);
        spares?.Push(this);
    }
}
