/*
 * Runs the inherited rating tests against the PostgreSQL fixture's server.
 */
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Ratings;

public sealed class RatingApiOnPostgresTests(PostgresServerFixture fixture)
    : RatingApiTests(fixture), IClassFixture<PostgresServerFixture>;
