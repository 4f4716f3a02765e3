/*
 * Runs the inherited social network tests on SQLite, sharing one fixture.
 */
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Social;

public sealed class SocialNetworkOnSqliteTests(ServerFixture fixture)
    : SocialNetworkTests(fixture), IClassFixture<ServerFixture>;
