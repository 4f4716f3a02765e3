/*
 * Runs the inherited backend tests on PostgreSQL, sharing one server.
 */
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Backend;

public sealed class BackendApiOnPostgresTests(PostgresServerFixture fixture)
    : BackendApiTests(fixture), IClassFixture<PostgresServerFixture>;
