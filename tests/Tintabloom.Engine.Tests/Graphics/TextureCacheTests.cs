/*
 * Checks a texture cache that works to a byte budget and destroys the textures it drops. Get marks
 * an entry as recently used, Retain protects it from eviction even when the budget is exceeded,
 * and Release gives it up again. The tests read the outcome from IsDestroyed on the textures and
 * from the cache's byte count.
 */
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Engine.Tests.Graphics;

public sealed class TextureCacheTests
{
    /// <summary>
    /// 40,000 bytes, what one Thumb counts for at four bytes a pixel; it must change along with the
    /// size in Thumb.
    /// </summary>
    private const long ONE = 4L * 100 * 100;

    private static Texture2D Thumb() => new(100, 100);

    [Fact]
    public void The_least_recently_used_textures_go_once_the_budget_is_passed()
    {
        var cache = new TextureCache<int>(3 * ONE);
        var t = Enumerable.Range(0, 4).Select(_ => Thumb()).ToArray();
        cache.Add(0, t[0]);
        cache.Add(1, t[1]);
        cache.Add(2, t[2]);
        Assert.Same(t[0], cache.Get(0)); // 1 is now the oldest
        // Three textures fill the budget of 120,000 bytes exactly, so the fourth pushes one out.
        cache.Add(3, t[3]);
        Assert.Equal(3, cache.Count);
        Assert.Equal(3 * ONE, cache.Bytes);
        Assert.Null(cache.Get(1));
        Assert.True(t[1].IsDestroyed);
        Assert.False(t[0].IsDestroyed);
    }

    [Fact]
    public void A_held_texture_is_never_destroyed_and_goes_once_released()
    {
        var cache = new TextureCache<string>(ONE);
        var shown = Thumb();
        cache.Add("a", shown);
        Assert.True(cache.Retain("a"));
        var added = Thumb();
        // The held texture cannot go and the new one is not sacrificed for it, so the cache stands
        // at twice its budget.
        cache.Add("b", added);
        Assert.False(shown.IsDestroyed);
        Assert.False(added.IsDestroyed);
        Assert.Equal(2 * ONE, cache.Bytes);
        // Release evicts at once, without waiting for the next Add.
        cache.Release("a");
        Assert.True(shown.IsDestroyed);
        Assert.Same(added, cache.Get("b"));
        Assert.Equal(ONE, cache.Bytes);
    }

    [Fact]
    public void Replacing_removing_and_clearing_destroy_what_they_drop()
    {
        // The budget has room to spare, so nothing here is destroyed for lack of space.
        var cache = new TextureCache<int>(10 * ONE);
        var old = Thumb();
        var next = Thumb();
        cache.Add(1, old);
        cache.Add(1, next);
        Assert.True(old.IsDestroyed);
        // The replaced texture's bytes must be taken off, or this would read 80,000.
        Assert.Equal(ONE, cache.Bytes);
        cache.Remove(1);
        Assert.True(next.IsDestroyed);
        var last = Thumb();
        cache.Add(2, last);
        cache.Clear();
        Assert.True(last.IsDestroyed);
        Assert.Equal(0, cache.Bytes);
    }
}
