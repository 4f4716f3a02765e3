/*
 * Runs the inherited rating tests against the default fixture's server.
 */
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Ratings;

public sealed class RatingApiOnSqliteTests(ServerFixture fixture) : RatingApiTests(fixture), IClassFixture<ServerFixture>;
