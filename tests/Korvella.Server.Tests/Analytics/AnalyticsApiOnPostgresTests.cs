/*
 * Runs the inherited analytics tests on PostgreSQL, with one server per class.
 */
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Analytics;

public sealed class AnalyticsApiOnPostgresTests(PostgresServerFixture fixture)
    : AnalyticsApiTests(fixture), IClassFixture<PostgresServerFixture>;
