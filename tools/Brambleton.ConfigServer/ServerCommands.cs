/*
 * Runs one maintenance command against the store in the data folder and returns its exit code, 0
 * for done and 1 for refused or failed. Run opens the store, imports from the folders first when
 * Open returns true, then goes to SetPassword or Export. Results go to standard output, the
 * password prompt and errors to standard error, so redirected output does not mix with them.
 */
namespace Brambleton.ConfigServer;

/// <summary>The server's commands besides serving: setting the console's admin password and exporting the published
/// versions as static files.</summary>
public static class ServerCommands
{
    /// <summary>
    /// Any command but "set-password" exports, so exportFolder must be non-null for those.
    /// </summary>
    public static int Run(string command, ConfigServerOptions options, string? exportFolder)
    {
        ArgumentNullException.ThrowIfNull(options);
        var store = new ProjectStore(options.DataFolder);
        try
        {
            if (store.Open())
            {
                FolderImport.Run(store, options.DataFolder, options.SeedFolder, Console.WriteLine);
            }

            return command == "set-password" ? SetPassword(store) : Export(store, options, exportFolder!);
        }
        catch (StoreWriteException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            // StaticExport.Write refuses a folder that holds other files with an IOException, so
            // that refusal ends here with exit code 1.
            Console.Error.WriteLine($"{command} failed: {e.Message}");
            return 1;
        }
    }

    /// <summary>Reads the password from standard input, without echo at a terminal, so it is in no command line and no
    /// shell history.</summary>
    private static int SetPassword(ProjectStore store)
    {
        if (!Console.IsInputRedirected)
        {
            Console.Error.Write("New admin password: ");
        }

        string? password = ReadSecret();
        // Refusal gives the reason as text, or null to accept. It is also handed null when
        // redirected input ends before any line.
        if (AdminPassword.Refusal(password) is { } why)
        {
            Console.Error.WriteLine(why);
            return 1;
        }

        AdminPassword.Set(store, password!);
        Console.WriteLine($"The admin password is set (stored as a salted {AdminPassword.Algorithm} hash in {store.DatabaseFile})");
        return 0;
    }

    private static string? ReadSecret()
    {
        if (Console.IsInputRedirected)
        {
            return Console.In.ReadLine();
        }

        var typed = new System.Text.StringBuilder();
        while (true)
        {
            ConsoleKeyInfo key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter)
            {
                Console.Error.WriteLine();
                return typed.ToString();
            }

            if (key.Key == ConsoleKey.Backspace)
            {
                if (typed.Length > 0)
                {
                    typed.Length--;
                }
            }
            else if (!char.IsControl(key.KeyChar))
            {
                // Arrow and function keys carry the control character '\0', so they add nothing to
                // the password.
                typed.Append(key.KeyChar);
            }
        }
    }

    private static int Export(ProjectStore store, ConfigServerOptions options, string folder)
    {
        if (string.IsNullOrEmpty(options.ApiToken))
        {
            Console.Error.WriteLine("No API token set: the export's paths hold it. Put \"ApiToken\" in appsettings.json, set BRAMBLETON_APITOKEN or pass --token.");
            return 1;
        }

        // The number counts each body once: its .gz copy and the marker file are not in it.
        int files = StaticExport.Write(store, options.ApiToken, folder);
        Console.WriteLine($"Exported {store.Versions().Count} published versions to {Path.GetFullPath(folder)} ({files} files, each with a .gz copy)");
        return 0;
    }
}
