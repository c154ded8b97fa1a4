/*
 * Checks the picture cache behind Sprite.Shared: a key's first request paints, later requests with
 * that key get the same object back, and a picture from the cache rejects in-place changes that a
 * privately painted one accepts.
 */
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.UI;

public class SpriteTests
{
    [Fact]
    public void A_shared_picture_is_painted_once_per_recipe_and_refuses_changes()
    {
        var painted = 0;
        Sprite Make() { painted++; return Sprite.Paint(4, 4, (_, _) => Color.White, "dot"); }

        var first = Sprite.Shared("test dot 4", Make);
        Assert.Same(first, Sprite.Shared("test dot 4", Make));
        Assert.NotSame(first, Sprite.Shared("test dot 4 other", Make));
        // Two keys, two paints: the repeated request for "test dot 4" did not run Make.
        Assert.Equal(2, painted);
        Assert.Same(Sprite.Disc(), Sprite.Disc());
        Assert.NotSame(Sprite.Disc(32), Sprite.Disc(64));

        // Others show the same picture: changing it in place would change theirs too.
        Assert.Throws<InvalidOperationException>(first.MarkChanged);
        var own = Make();
        own.MarkChanged();
        Assert.Equal(1, own.Version);
    }
}
