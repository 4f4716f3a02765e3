/*
 * Runs the inherited social network tests on PostgreSQL, sharing one fixture.
 */
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Social;

public sealed class SocialNetworkOnPostgresTests(PostgresServerFixture fixture)
    : SocialNetworkTests(fixture), IClassFixture<PostgresServerFixture>;
