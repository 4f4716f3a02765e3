/*
 * Runs the inherited match history tests against a server that uses PostgreSQL.
 */
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.History;

public sealed class MatchHistoryOnPostgresTests(PostgresServerFixture fixture)
    : MatchHistoryTests(fixture), IClassFixture<PostgresServerFixture>;
