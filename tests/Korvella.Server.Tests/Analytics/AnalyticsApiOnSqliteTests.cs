/*
 * Runs the inherited analytics tests on SQLite, sharing one server.
 */
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Analytics;

public sealed class AnalyticsApiOnSqliteTests(ServerFixture fixture)
    : AnalyticsApiTests(fixture), IClassFixture<ServerFixture>;
