using System.Numerics;
using Velmot.Engine;
using Velmot.Game.Templates;

namespace Velmot.Window.Tests;

/// <summary>
/// The money sign that rises over every worker who brings income home is one object whose one picture is the
/// coin with its dollar mark: drawn large in a real window, the mark's brown is on the coin's middle and the
/// coin's gold around it.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class MoneySignWindowTests
{
    // The window shows the 720 x 1280 design at half size; the sign stands on the design's middle, 8 times
    // its size (352 design units across).
    private const float Scale = 0.5f;
    private const float Size = 44f * 8f;
    private static readonly Vector2 Foot = new(360f, 640f);

    [DisplayFact]
    public void The_sign_is_one_picture_with_the_dollar_mark_on_the_gold_coin()
    {
        int children = -1;
        PngImage png = SceneCapture.Capture(
            () =>
            {
                GameObject sign = MoneyTemplate.Template.Instantiate(null);
                sign.Transform.LocalPosition = new Vector3(Foot, 0f);
                sign.Transform.LocalScale = new Vector3(8f, 8f, 1f);
                children = sign.Transform.ChildCount;
            },
            seconds: 0.3);

        Assert.Equal(0, children);

        // The mark: its upright stroke below the S, the S's middle, and a point on its upper left curve.
        (float U, float V, string What)[] mark = { (0.50f, 0.29f, "the upright stroke"), (0.50f, 0.50f, "the S's middle"), (0.395f, 0.575f, "the S's upper curve") };
        foreach ((float u, float v, string what) in mark)
        {
            AssertNear(png, u, v, 0x8A, 0x5A, 0x12, what);
        }

        // The coin's face on either side of the mark, and nothing of the mark there.
        (float U, float V, string What)[] face = { (0.30f, 0.50f, "the face left of the mark"), (0.70f, 0.50f, "the face right of the mark") };
        foreach ((float u, float v, string what) in face)
        {
            AssertNear(png, u, v, 0xF5, 0xC5, 0x42, what);
        }
    }

    private static void AssertNear(PngImage png, float u, float v, int r, int g, int b, string what)
    {
        int x = (int)((Foot.X + ((u - 0.5f) * Size)) * Scale);
        int y = (int)((1280f - (Foot.Y + (v * Size))) * Scale);
        Assert.True(png.IsNear(x, y, r, g, b, 24), $"{what}: expected ({r},{g},{b}) at ({x},{y}), got {png.Pixel(x, y)}");
    }
}
