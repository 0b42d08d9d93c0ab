using Microsoft.Data.Sqlite;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// Makes one throw-away in-memory SQLite connection on a worker at the very start of a windowed run. The first
/// connection of a process loads SQLite's native library, sets up its .NET provider and compiles their start-up
/// code: some 30–50 ms that the preference store's opening otherwise pays while the main thread waits for it
/// before the window. Nothing is read or written; a failure here is the store's to report when it opens.
/// </summary>
public static class SqliteWarmUp
{
    public static void Start() => Task.Run(() =>
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT 1";
            command.ExecuteScalar();
        }
        catch (Exception e) when (e is SqliteException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            // The store's own opening meets the same problem and logs it with the file it concerns.
        }
    });
}
