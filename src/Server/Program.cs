/*
 * Starts the web server, or hands the arguments to OperatorCommands when the first one is a
 * command word, in which case no web host is built. Both paths find the database through
 * ConnectionString, so equal settings lead to the same data. The server path also needs the key,
 * which Settings checks before the app is built.
 */
using Platform.Storage;

namespace Server;

/// <summary>
/// The standalone server (<c>dotnet run --project src/Server</c>), and the operator commands that
/// run against the same settings: <c>coupon add</c>, <c>mail send</c>, <c>clock offset</c>, <c>rank seed</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Just the first argument is examined, so switches have to follow the command word.
        if (args.Length > 0 && OperatorCommands.IsCommand(args[0]))
        {
            return OperatorCommands.Run(args, Console.Out, Console.Error);
        }

        try
        {
            var builder = WebApplication.CreateBuilder(args);
            var options = Settings(builder.Configuration);
            // The default address applies when neither setting names one; calling UseUrls
            // regardless would override the configured address.
            if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
            {
                builder.WebHost.UseUrls(GameServerApp.DefaultUrl);
            }

            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            var app = GameServerApp.Build(builder, options);
            // Blocks until the server shuts down, so exit code 0 means a normal stop.
            app.Run();
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.Data.Common.DbException or ArgumentException)
        {
            Console.Error.WriteLine("The server could not start: " + e.Message);
            return 1;
        }
    }

    /// <summary>The server's settings from ASP.NET configuration; a missing key is an error.</summary>
    internal static GameServerOptions Settings(IConfiguration config)
    {
        var key = config["GameServer:Key"];
        if (string.IsNullOrEmpty(key))
        {
            throw new InvalidOperationException("GameServer:Key is not set (for example the environment variable GameServer__Key).");
        }

        return new GameServerOptions
        {
            Key = key,
            ConnectionString = ConnectionString(config),
            InitDataPath = config["GameServer:InitData"] is { Length: > 0 } path ? path : Path.Combine(AppContext.BaseDirectory, "assets", "Tables", "InitData.csv"),
        };
    }

    /// <summary>
    /// An empty setting counts as missing. The data folder is created on the fallback path alone,
    /// so a configured database leaves no stray folder.
    /// </summary>
    internal static string ConnectionString(IConfiguration config) =>
        config.GetConnectionString("Game") is { Length: > 0 } configured
            ? configured
            : "Data Source=" + Path.Combine(EnsureDataDirectory(), EmbeddedServer.DatabaseFile);

    private static string EnsureDataDirectory()
    {
        var folder = DataPaths.DataDirectory();
        // SQLite creates a missing database file but not its folder. An existing folder is left as
        // it is.
        Directory.CreateDirectory(folder);
        return folder;
    }
}
