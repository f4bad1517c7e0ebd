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

    // What lies before the quads are sent again, and whether they are sent again there: on the font, which
    // was given the pair's shift when kept, and on another texture, given none.
    public static TheoryData<string, bool, bool> Befores => new()
    {
        { "nothing", false, true },
        { "a run of sprites", true, true },
        { "a run of the same texture", true, true },
        { "a batch two quads from full", false, false },
        { "another shader", false, true },
    };

    [DisplayTheory]
    [MemberData(nameof(Befores))]
    public void Quads_sent_again_are_the_quads_drawn_one_by_one_there(string before, bool onFont, bool onOther)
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

            foreach (uint texture in new[] { Font, Other })
            {
                foreach (QuadBatch b in new[] { drawn, sent })
                {
                    b.SetSecond(Font, shaders.Pair, shaders.PairSecondLoc);
                }

                // Kept after a run of sprites, so the font's quads were given the second texture's shift.
                QuadRecording kept = new();
                Fill(sent, Sprites, 2, 100);
                sent.BeginRecording();
                Fill(sent, texture, 7, 0);
                Assert.True(sent.EndRecording(kept));
                Assert.Equal((7, texture), (kept.Count, kept.Texture));
                sent.Flush();

                long drawnSends = drawn.Sends;
                long sentSends = sent.Sends;
                Before(drawn, before, shaders);
                Before(sent, before, shaders);
                Fill(drawn, texture, 7, 0);
                int pending = sent.Pending;
                bool replayed = sent.TryReplay(kept);
                Assert.Equal(texture == Font ? onFont : onOther, replayed);
                if (!replayed)
                {
                    // Not sent, so the drawing draws itself.
                    Assert.Equal(pending, sent.Pending);
                    Fill(sent, texture, 7, 0);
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
    public void Nothing_is_kept_of_quads_on_two_textures_of_quads_sent_in_between_or_of_none()
    {
        Runtime.Reset();
        try
        {
            MemoryLog log = new();
            using WindowHost host = new(SceneCapture.Options(320, 240), log);
            host.Open();
            using QuadBatch batch = new();
            QuadRecording kept = new();

            batch.BeginRecording();
            Fill(batch, Sprites, 2, 0);
            Fill(batch, Other, 1, 0);
            Assert.False(batch.EndRecording(kept));
            Assert.Equal(0, kept.Count);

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
