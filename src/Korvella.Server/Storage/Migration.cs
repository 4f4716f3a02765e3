namespace Korvella.Server.Storage;

/// <summary>
/// One numbered step of the schema. <paramref name="Sql"/> runs on both databases unless
/// <paramref name="PostgresSql"/> gives PostgreSQL its own text.
/// </summary>
public sealed record Migration(int Version, string Name, string Sql, string? PostgresSql = null)
{
    public string SqlFor(DatabaseKind kind) =>
        kind == DatabaseKind.Postgres && PostgresSql is not null ? PostgresSql : Sql;
}
