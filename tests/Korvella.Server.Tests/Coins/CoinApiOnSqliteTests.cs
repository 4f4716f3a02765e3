/*
 * Runs the inherited coin tests against the default SQLite server fixture.
 */
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Coins;

public sealed class CoinApiOnSqliteTests(ServerFixture fixture) : CoinApiTests(fixture), IClassFixture<ServerFixture>;
