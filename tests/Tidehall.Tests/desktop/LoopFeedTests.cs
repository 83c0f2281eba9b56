using Tidehall.Desktop;

namespace Tidehall.Tests.Desktop;

public class LoopFeedTests
{
    /// <summary>
    /// Buffers that report <see cref="Ready"/> played buffers, or, when it is negative, one more each
    /// time (up to a hundred, so a fill without a bound ends).
    /// </summary>
    private sealed class Buffers : RaylibAudioDevice.IStreamBuffers
    {
        public int Ready;
        public readonly List<float[]> Received = new();

        public bool Processed() => Ready < 0 ? Received.Count < 100 : Ready > 0;

        public void Update(float[] chunk)
        {
            if (Ready > 0) Ready--;
            Received.Add((float[])chunk.Clone());
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(-1, 2)] // a device that never stops taking buffers still gets two a frame
    public void A_fill_refills_the_played_buffers_and_never_more_than_two(int ready, int chunks)
    {
        var buffers = new Buffers { Ready = ready };
        int cursor = 0;
        RaylibAudioDevice.LoopFeed.Fill(ref buffers, new float[] { 1, 2, 3 }, ref cursor, new float[4]);
        Assert.Equal(chunks, buffers.Received.Count);
    }

    [Fact]
    public void The_clip_runs_on_across_chunks_and_calls_and_wraps_round()
    {
        var buffers = new Buffers { Ready = 2 };
        int cursor = 0;
        var clip = new float[] { 1, 2, 3, 4, 5 };
        var chunk = new float[3];
        RaylibAudioDevice.LoopFeed.Fill(ref buffers, clip, ref cursor, chunk);
        buffers.Ready = 1;
        RaylibAudioDevice.LoopFeed.Fill(ref buffers, clip, ref cursor, chunk);
        Assert.Equal(new float[] { 1, 2, 3, 4, 5, 1, 2, 3, 4 }, buffers.Received.SelectMany(c => c));
        Assert.Equal(4, cursor);
    }
}
