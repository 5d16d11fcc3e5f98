/*
 * Checks that TextCache returns one shared string for equal text, whether looked up by characters
 * or by number, and that repeat lookups do not allocate.
 */
using Brisvane.Utils;

namespace Brisvane.Game.Tests.Utils;

[Collection("Statics")]
public sealed class TextCacheTests
{
    [Fact]
    public void A_text_seen_before_comes_back_as_the_same_string_without_allocating()
    {
        string first = TextCache.Get("1.23k".AsSpan());
        Span<char> buffer = stackalloc char[8];
        "1.23k".CopyTo(buffer);
        // Runs this lookup once before measuring, so first-call allocations stay out of the count.
        TextCache.Get(buffer[..5]);

        long before = GC.GetAllocatedBytesForCurrentThread();
        string again = TextCache.Get(buffer[..5]);
        string number = TextCache.Of(-42);
        string numberAgain = TextCache.Of(-42);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, again);
        Assert.Equal("1.23k", again);
        Assert.Equal("-42", number);
        Assert.Same(number, numberAgain);
        // In a 64-bit process a three-character string takes 32 bytes, which leaves no room for a
        // second one.
        Assert.True(allocated <= 32, $"Only the first showing of -42 makes a string ({allocated} B).");
        Assert.NotSame(first, TextCache.Get("1.24k".AsSpan()));
        Assert.Same(string.Empty, TextCache.Get([]));
    }
}
