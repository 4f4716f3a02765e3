/*
 * Prepares a PostgreSQL database for Orleans clustering: Ensure creates the tables and then stores
 * each statement of Queries under its key, all in one transaction. AddCluster calls it before it
 * sets up ADO.NET clustering, since Orleans reads its statements from that table. Running it again
 * is harmless, because existing tables are kept and the statements are overwritten with the same
 * text. Orleans supplies the @ parameters and reads the column aliases, so the names of both must
 * stay as they are.
 */
using Npgsql;

namespace Korvella.Server.Grains;

/// <summary>
/// The tables Orleans' ADO.NET membership reads and writes on PostgreSQL, and the statements it runs
/// (kept in its query table under the keys it looks up). Created or brought up to date at start, under
/// an advisory lock so nodes starting together do not trip over each other. Writes to the member table
/// go through the version row: a node whose view of the version is stale changes nothing and reads again.
/// </summary>
public static class ClusterSchema
{
    /// <summary>
    /// The version table comes before the member table, whose foreign key refers to it. IF NOT
    /// EXISTS leaves an existing table untouched, so a column added here does not appear in a
    /// database that already has the table; that needs its own ALTER statement.
    /// </summary>
    private const string Tables = """
        CREATE TABLE IF NOT EXISTS OrleansQuery
        (
            QueryKey varchar(64) NOT NULL PRIMARY KEY,
            QueryText varchar(8000) NOT NULL
        );
        CREATE TABLE IF NOT EXISTS korvella_cluster_version
        (
            deployment_id varchar(150) NOT NULL PRIMARY KEY,
            stamp timestamptz NOT NULL DEFAULT now(),
            version integer NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS korvella_cluster_member
        (
            deployment_id varchar(150) NOT NULL REFERENCES korvella_cluster_version (deployment_id),
            address varchar(45) NOT NULL,
            port integer NOT NULL,
            generation integer NOT NULL,
            silo_name varchar(150) NOT NULL,
            host_name varchar(150) NOT NULL,
            status integer NOT NULL,
            proxy_port integer NULL,
            suspect_times varchar(8000) NULL,
            start_time timestamptz NOT NULL,
            i_am_alive_time timestamptz NOT NULL,
            PRIMARY KEY (deployment_id, address, port, generation)
        );
        """;

    /// <summary>
    /// The left join starts from the version row, so a cluster without members still yields one
    /// row, with its version and null member columns. The text stops inside the ON clause on
    /// purpose: MembershipReadRowKey continues it with AND, which narrows the member without losing
    /// the version row, while MembershipReadAllKey starts with a blank line to keep WHERE apart
    /// from it.
    /// </summary>
    private const string Members = """
        SELECT v.deployment_id AS DeploymentId, m.address AS Address, m.port AS Port, m.generation AS Generation,
               m.silo_name AS SiloName, m.host_name AS HostName, m.status AS Status, m.proxy_port AS ProxyPort,
               m.suspect_times AS SuspectTimes, m.start_time AS StartTime, m.i_am_alive_time AS IAmAliveTime,
               v.version AS Version
        FROM korvella_cluster_version v
        LEFT JOIN korvella_cluster_member m ON m.deployment_id = v.deployment_id
        """;

    private static readonly (string Key, string Text)[] Queries =
    [
        ("UpdateIAmAlivetimeKey", """
            UPDATE korvella_cluster_member SET i_am_alive_time = @IAmAliveTime
            WHERE deployment_id = @DeploymentId AND address = @Address AND port = @Port AND generation = @Generation;
            """),
        ("InsertMembershipVersionKey", """
            WITH added AS (
                INSERT INTO korvella_cluster_version (deployment_id) VALUES (@DeploymentId)
                ON CONFLICT (deployment_id) DO NOTHING RETURNING 1)
            SELECT count(*)::integer AS row_count FROM added;
            """),
        ("InsertMembershipKey", """
            WITH bumped AS (
                UPDATE korvella_cluster_version SET version = version + 1, stamp = now()
                WHERE deployment_id = @DeploymentId AND version = @Version RETURNING 1),
            added AS (
                INSERT INTO korvella_cluster_member (deployment_id, address, port, generation, silo_name, host_name,
                    status, proxy_port, start_time, i_am_alive_time)
                SELECT @DeploymentId, @Address, @Port, @Generation, @SiloName, @HostName, @Status, @ProxyPort,
                    @StartTime, @IAmAliveTime
                WHERE EXISTS (SELECT 1 FROM bumped)
                ON CONFLICT DO NOTHING RETURNING 1)
            SELECT count(*)::integer AS row_count FROM added;
            """),
        ("UpdateMembershipKey", """
            WITH bumped AS (
                UPDATE korvella_cluster_version SET version = version + 1, stamp = now()
                WHERE deployment_id = @DeploymentId AND version = @Version RETURNING 1),
            changed AS (
                UPDATE korvella_cluster_member
                SET status = @Status, suspect_times = @SuspectTimes, i_am_alive_time = @IAmAliveTime
                WHERE deployment_id = @DeploymentId AND address = @Address AND port = @Port
                    AND generation = @Generation AND EXISTS (SELECT 1 FROM bumped)
                RETURNING 1)
            SELECT count(*)::integer AS row_count FROM changed;
            """),
        ("MembershipReadRowKey", Members + """
             AND m.address = @Address AND m.port = @Port AND m.generation = @Generation
            WHERE v.deployment_id = @DeploymentId;
            """),
        ("MembershipReadAllKey", Members + """

            WHERE v.deployment_id = @DeploymentId;
            """),
        ("DeleteMembershipTableEntriesKey", """
            DELETE FROM korvella_cluster_member WHERE deployment_id = @DeploymentId;
            DELETE FROM korvella_cluster_version WHERE deployment_id = @DeploymentId;
            """),
        ("GatewaysQueryKey", """
            SELECT address AS Address, proxy_port AS ProxyPort, generation AS Generation
            FROM korvella_cluster_member
            WHERE deployment_id = @DeploymentId AND status = @Status AND proxy_port > 0;
            """),
        ("CleanupDefunctSiloEntriesKey", """
            DELETE FROM korvella_cluster_member
            WHERE deployment_id = @DeploymentId AND i_am_alive_time < @IAmAliveTime AND status <> 3;
            """),
        ("CleanupDefunctSiloEntryKey", """
            DELETE FROM korvella_cluster_member
            WHERE deployment_id = @DeploymentId AND address = @Address AND port = @Port AND generation = @Generation;
            """),
    ];

    /// <summary>
    /// Blocks until the schema is ready and lets any database error through, so AddCluster does not
    /// go on with a half-prepared database.
    /// </summary>
    public static void Ensure(string connectionString)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var transaction = connection.BeginTransaction();
        // A second node waits here until the first one's transaction ends, which also releases the
        // lock. The number has to be the same in every node, or they would not exclude each other.
        Run(connection, transaction, "SELECT pg_advisory_xact_lock(7466912)");
        Run(connection, transaction, Tables);
        // Overwriting lets a statement changed in the code take effect at the next start, also for
        // the other nodes that share the table. A key removed from Queries keeps its old row.
        foreach (var (key, text) in Queries)
        {
            using var upsert = new NpgsqlCommand("""
                INSERT INTO OrleansQuery (QueryKey, QueryText) VALUES (@key, @text)
                ON CONFLICT (QueryKey) DO UPDATE SET QueryText = EXCLUDED.QueryText
                """, connection, transaction);
            // The statements contain @ names of their own. Passed as a parameter value, the text
            // is stored as it is and those names are not taken for parameters of this command.
            upsert.Parameters.AddWithValue("key", key);
            upsert.Parameters.AddWithValue("text", text);
            upsert.ExecuteNonQuery();
        }

        // Without this, disposing the transaction rolls everything back, tables included.
        transaction.Commit();
    }

    /// <summary>
    /// Takes fixed SQL without parameters and ignores any result. The text may hold several
    /// statements separated by semicolons, as Tables does.
    /// </summary>
    private static void Run(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        command.ExecuteNonQuery();
    }
}
