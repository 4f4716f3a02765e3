/*
 * Runs the inherited match history tests against the default SQLite server fixture.
 */
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.History;

public sealed class MatchHistoryOnSqliteTests(ServerFixture fixture)
    : MatchHistoryTests(fixture), IClassFixture<ServerFixture>;
