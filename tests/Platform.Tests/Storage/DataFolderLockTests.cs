/*
 * Checks that one owner at a time can hold a data folder, and that the outcome tells a folder in
 * use from one that cannot be made.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void One_holder_at_a_time_and_the_folder_is_free_again_once_it_lets_go()
    {
        var folder = _folder.File("data");
        var first = DataFolderLock.TryAcquire(folder, out var outcome, out _);
        Assert.Equal(DataFolderLock.Outcome.Taken, outcome);
        Assert.NotNull(first);

        // The first holder is still alive in this same process, and even so a second attempt must
        // be refused, with a reason.
        Assert.Null(DataFolderLock.TryAcquire(folder, out outcome, out var error));
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, outcome);
        Assert.NotEmpty(error);

        first.Dispose();
        using var again = DataFolderLock.TryAcquire(folder, out outcome, out _);
        Assert.Equal(DataFolderLock.Outcome.Taken, outcome);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_unavailable_not_held()
    {
        // A plain file stands where a parent folder is needed, so creating "data" beneath it must
        // fail.
        var file = _folder.File("plain-file");
        File.WriteAllText(file, "x");
        Assert.Null(DataFolderLock.TryAcquire(Path.Combine(file, "data"), out var outcome, out _));
        Assert.Equal(DataFolderLock.Outcome.Unavailable, outcome);
    }
}
