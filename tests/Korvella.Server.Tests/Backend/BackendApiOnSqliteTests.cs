/*
 * Runs the inherited backend tests on SQLite, sharing one server.
 */
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Backend;

public sealed class BackendApiOnSqliteTests(ServerFixture fixture)
    : BackendApiTests(fixture), IClassFixture<ServerFixture>;
