/*
 * Takes the lock on one temporary folder three times: the second try gives null while the first
 * holder lives, disposing that holder lets the third succeed, and the lock file stays empty.
 */
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public class DataFolderLockTests
{
    [Fact]
    public void A_folder_is_held_by_one_copy_at_a_time_and_free_again_once_it_lets_go()
    {
        using var dir = new TempFolder();
        var first = DataFolderLock.TryTake(dir.Path);
        Assert.NotNull(first);
        Assert.True(first.Held);
        Assert.Null(DataFolderLock.TryTake(dir.Path));
        first.Dispose();
        using var again = DataFolderLock.TryTake(dir.Path);
        Assert.NotNull(again);
        Assert.True(again.Held);
        Assert.Equal(0, new FileInfo(Path.Combine(dir.Path, DataFolderLock.FileName)).Length);
    }
}
