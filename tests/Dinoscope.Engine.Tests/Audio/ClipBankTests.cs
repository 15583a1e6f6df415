/*
 * Races up to eight requests for one clip through ClipBank, then has a maker throw, to see what
 * the bank keeps.
 */
using Dinoscope.Engine.Audio;

namespace Dinoscope.Engine.Tests.Audio;

public sealed class ClipBankTests
{
    [Fact]
    public void A_clip_wanted_on_many_threads_at_once_is_made_once_and_a_failed_make_is_tried_again()
    {
        // The bank is static, so a fresh name guarantees no clip is stored yet.
        string name = "bank-test-" + Guid.NewGuid();
        int makes = 0;
        AudioClip Make(int variant)
        {
            Interlocked.Increment(ref makes);
            // Keeps the make running long enough for other requests to overlap it.
            Thread.Sleep(20);
            return new AudioClip(name, new float[100 + variant]);
        }
        var clips = new AudioClip[8];
        Parallel.For(0, clips.Length, new ParallelOptions { MaxDegreeOfParallelism = clips.Length }, i => clips[i] = ClipBank.Get(name, 3, Make));
        Assert.Equal(1, makes);
        Assert.All(clips, c => Assert.Same(clips[0], c));
        Assert.True(ClipBank.Contains(name, 3));

        Assert.Throws<InvalidOperationException>(() => ClipBank.Get(name, 4, _ => throw new InvalidOperationException("synthesis failed")));
        Assert.False(ClipBank.Contains(name, 4));
        // Variant 4 gives 100 + 4 samples, so Make ran after the failure.
        Assert.Equal(104, ClipBank.Get(name, 4, Make).SampleCount);
    }
}
