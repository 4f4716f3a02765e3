namespace Korvella.Server.Storage;

/// <summary>Which database the server keeps its data in.</summary>
public enum DatabaseKind
{
    Sqlite,
    Postgres,
}
