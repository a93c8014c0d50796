/*
 * Exercises local sign-in and the atomic file writer against a real temporary folder and an engine
 * stepped by hand. Authenticate only takes a callback, so the tests step the engine twice before
 * they read the result, IsAuthenticated or UserId. The player id lives in a file in the folder, so
 * a second service over the same folder stands for a later run.
 */
using Platform.Services;
using Platform.Storage;
using Platform.Tests.Storage;
using Support;

namespace Platform.Tests.Device;

public sealed class LocalGameServicesTests
{
    [Fact]
    public void Sign_in_answers_a_frame_later_as_the_same_local_player_each_run()
    {
        using var folder = new TempFolder();
        using var engine = new EngineFixture();
        var services = new LocalGameServices(engine.Engine, folder.Path, _ => null);
        bool? result = null;

        services.Authenticate(r => result = r);
        engine.Step();
        Assert.Null(result);
        engine.Step();

        Assert.True(result);
        Assert.StartsWith("local-", services.UserId, StringComparison.Ordinal);
        using var again = new EngineFixture();
        // New engine, same folder: equal ids below show that the id outlasts the engine it was
        // made under.
        var next = new LocalGameServices(again.Engine, folder.Path, _ => null);
        next.Authenticate(_ => { });
        again.Step(2);
        Assert.Equal(services.UserId, next.UserId);
    }

    [Theory]
    [InlineData("fail", "", false)]
    [InlineData(null, "garbage; rm -rf /", true)]
    public void Refused_on_request_and_a_spoiled_id_file_is_replaced(string? setting, string file, bool signsIn)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(LocalGameServices.UserFile), file);
        using var engine = new EngineFixture();
        var services = new LocalGameServices(engine.Engine, folder.Path, n => n == LocalGameServices.SignInVariable ? setting : null);
        bool? result = null;

        services.Authenticate(r => result = r);
        engine.Step(2);

        // With "fail" sign-in ends in false; with a spoiled file it succeeds, and the prefix check
        // shows the file's text was not taken as the id.
        Assert.Equal(signsIn, result);
        Assert.Equal(signsIn, services.IsAuthenticated);
        Assert.Equal(signsIn, services.UserId.StartsWith("local-", StringComparison.Ordinal));
    }

    [Fact]
    public void An_atomic_write_replaces_the_whole_file_and_leaves_no_temporary_behind()
    {
        using var folder = new TempFolder();
        var path = folder.File("a.txt");
        // Longer than the new text, so overwriting in place without cutting the file would leave a
        // tail.
        File.WriteAllText(path, "old and longer");

        AtomicFile.WriteAllText(path, "new", UnixFileMode.UserRead | UnixFileMode.UserWrite);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(folder.Path));
    }
}
