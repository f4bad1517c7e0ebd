using Velmot.Engine;
using Velmot.Engine.Raylib;

namespace Velmot.Window.Tests;

/// <summary>
/// A drawing's quads kept and sent again: the batch must come out as if the drawing had sent them one by one
/// where they are sent again, whatever lies before them, and nothing is kept that would not come out so.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class QuadRecordingTests
{
    private const uint Sprites = 1;
    private const uint Font = 2;
    private const uint Other = 3;

    // Not a texture: the drawing of several stretches (see Draw).
    private const uint Mixed = 0xFFFF;

    // What lies before the quads are sent again, and whether they are sent again there: on the font, which
    // was given the pair's shift when kept, on another texture, given none, and a drawing of several stretches
    // (sprites, font, another texture, font again: a panel with its label).
    public static TheoryData<string, bool, bool, bool> Befores => new()
    {
        { "nothing", false, true, true },
        { "a run of sprites", true, true, true },
        { "a run of the same texture", true, true, true },
        { "a batch two quads from full", false, false, false },
        { "another shader", false, true, false },
    };

    [DisplayTheory]
    [MemberData(nameof(Befores))]
    public void Quads_sent_again_are_the_quads_drawn_one_by_one_there(string before, bool onFont, bool onOther, bool mixed)
    {
        Runtime.Reset();
        try
        {
            MemoryLog log = new();
            using WindowHost host = new(SceneCapture.Options(320, 240), log);
            host.Open();
            using UiShaders shaders = new(log);
            shaders.Compile();
            using QuadBatch drawn = new();
            using QuadBatch sent = new();

            foreach (uint texture in new[] { Font, Other, Mixed })
            {
                foreach (QuadBatch b in new[] { drawn, sent })
                {
                    b.SetSecond(Font, shaders.Pair, shaders.PairSecondLoc);
                }

                // Kept after a run of sprites, so the font's quads were given the second texture's shift.
                QuadRecording kept = new();
                Fill(sent, Sprites, 2, 100);
                sent.BeginRecording();
                Draw(sent, texture);
                Assert.True(sent.EndRecording(kept));
                Assert.Equal(texture == Mixed ? (8, Sprites, 4) : (7, texture, 1), (kept.Count, kept.Texture, kept.Segments));
                sent.Flush();

                long drawnSends = drawn.Sends;
                long sentSends = sent.Sends;
                Before(drawn, before, shaders);
                Before(sent, before, shaders);
                Draw(drawn, texture);
                int pending = sent.Pending;
                bool replayed = sent.TryReplay(kept);
                Assert.Equal(texture == Font ? onFont : texture == Other ? onOther : mixed, replayed);
                if (!replayed)
                {
                    // Not sent, so the drawing draws itself.
                    Assert.Equal(pending, sent.Pending);
                    Draw(sent, texture);
                }

                Assert.Equal(drawn.Sends - drawnSends, sent.Sends - sentSends);
                Assert.Equal((drawn.Pending, drawn.PendingRuns), (sent.Pending, sent.PendingRuns));
                for (int i = 0; i < drawn.PendingRuns; i++)
                {
                    Assert.Equal(drawn.Run(i), sent.Run(i));
                }

                Assert.Equal(drawn.PendingVertices.ToArray(), sent.PendingVertices.ToArray());
                drawn.UseDefaultShader();
                sent.UseDefaultShader();
            }

            Assert.Empty(log.Errors);
        }
        finally
        {
            Runtime.Reset();
        }
    }

    [DisplayFact]
    public void Nothing_is_kept_of_quads_sent_in_between_or_of_none_and_a_drawing_inside_a_kept_one_is_part_of_it()
    {
        Runtime.Reset();
        try
        {
            MemoryLog log = new();
            using WindowHost host = new(SceneCapture.Options(320, 240), log);
            host.Open();
            using QuadBatch batch = new();
            QuadRecording kept = new();

            // A drawing kept inside another: its own keeping is refused, and what it sends again from an earlier
            // keeping is kept with the outer drawing's quads.
            QuadRecording inner = new();
            Assert.True(batch.BeginRecording());
            Fill(batch, Other, 2, 10);
            Assert.True(batch.EndRecording(inner));
            batch.Flush();
            Assert.True(batch.BeginRecording());
            Fill(batch, Sprites, 2, 0);
            Assert.False(batch.BeginRecording());
            Assert.True(batch.TryReplay(inner));
            Fill(batch, Sprites, 1, 20);
            Assert.True(batch.EndRecording(kept));
            Assert.Equal((5, 3), (kept.Count, kept.Segments));
            Assert.Equal(new uint[] { Sprites, Other, Sprites }, kept.SegmentTextures.ToArray());
            batch.Flush();

            batch.BeginRecording();
            Fill(batch, Sprites, 2, 0);
            batch.Flush();
            Fill(batch, Sprites, 2, 0);
            Assert.False(batch.EndRecording(kept));
            Assert.Equal(0, kept.Count);

            batch.BeginRecording();
            Assert.False(batch.EndRecording(kept));
            Assert.False(batch.TryReplay(kept));

            // A quick run of one texture after a kept drawing is still the quick run.
            batch.Flush();
            batch.BeginRecording();
            Fill(batch, Sprites, 3, 0);
            Assert.True(batch.EndRecording(kept));
            Fill(batch, Sprites, 3, 0);
            Assert.Equal((6, 1), (batch.Pending, batch.PendingRuns));
            batch.Flush();
            Assert.Empty(log.Errors);
        }
        finally
        {
            Runtime.Reset();
        }
    }

    // The kept drawing: seven quads on one texture, or eight in four stretches.
    private static void Draw(QuadBatch b, uint texture)
    {
        if (texture != Mixed)
        {
            Fill(b, texture, 7, 0);
            return;
        }

        Fill(b, Sprites, 2, 0);
        Fill(b, Font, 3, 8);
        Fill(b, Other, 1, 20);
        Fill(b, Font, 2, 24);
    }

    private static void Before(QuadBatch b, string before, UiShaders shaders)
    {
        switch (before)
        {
            case "nothing":
                break;
            case "a run of sprites":
                Fill(b, Sprites, 3, 50);
                break;
            case "a run of the same texture":
                Fill(b, Other, 2, 50);
                Fill(b, Font, 2, 60);
                break;
            case "a batch two quads from full":
                Fill(b, Sprites, QuadBatch.QuadsPerBuffer - 2, 50);
                break;
            case "another shader":
                b.UseShader(shaders.Pair);
                Fill(b, Sprites, 3, 50);
                break;
            default:
                throw new ArgumentException("no such start: " + before, nameof(before));
        }
    }

    // Quads as a drawing writes them: corners from their number, the texture coordinates moved by the shift
    // the batch gives.
    private static unsafe void Fill(QuadBatch b, uint texture, int count, int seed)
    {
        for (int q = 0; q < count; q++)
        {
            QuadBatch.Vertex* v = b.Reserve(texture, out float shift);
            for (int k = 0; k < 4; k++)
            {
                float n = seed + (q * 4) + k;
                v[k].Set(n * 1.5f, n * 0.25f, (k * 0.2345679f) + 0.0123f + shift, n * 0.001f, (uint)(0xFF000000 | (uint)(n * 77)));
            }
        }
    }
}
