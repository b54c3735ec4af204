using Microsoft.Data.Sqlite;

namespace Mergefield.Engine.Storage;

/// <summary>
/// What went wrong with the profile file. Only damage moves a file aside; a file that is busy, locked, read-only or on
/// a failing disk is the player's healthy progress and is left exactly where it is.
/// </summary>
/// <param name="Reason">A few words for the player's notice line; <paramref name="Detail"/> is for the log.</param>
internal sealed record SqliteProblem(bool IsDamage, string Reason, string Detail)
{
    private const int Perm = 3, Busy = 5, Locked = 6, ReadOnly = 8, IoErr = 10, Corrupt = 11, Full = 13, CantOpen = 14, NotADb = 26;

    public static SqliteProblem Damage(string reason) => new(true, reason, reason);

    public static SqliteProblem From(SqliteException e)
    {
        string detail = e.Message;
        return (e.SqliteErrorCode & 0xFF) switch
        {
            Corrupt or NotADb => new SqliteProblem(true, "the file is damaged", detail),
            Busy or Locked => new SqliteProblem(false, "profile in use by another program", detail),
            ReadOnly or Perm => new SqliteProblem(false, "profile is read-only", detail),
            Full => new SqliteProblem(false, "disk is full", detail),
            CantOpen => new SqliteProblem(false, SqlitePreferenceStore.CannotOpen, detail),
            IoErr => new SqliteProblem(false, "disk error", detail),
            _ => new SqliteProblem(false, "profile cannot be written", detail),
        };
    }

    public static SqliteProblem From(Exception e) => e switch
    {
        SqliteException s => From(s),
        UnauthorizedAccessException => new SqliteProblem(false, "profile not accessible", e.Message),
        _ => new SqliteProblem(false, "disk error", e.Message),
    };

    public override string ToString() => Reason == Detail ? Reason : $"{Reason}: {Detail}";
}
