/*
 * Runs the inherited coin tests against a server that uses PostgreSQL.
 */
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Coins;

public sealed class CoinApiOnPostgresTests(PostgresServerFixture fixture)
    : CoinApiTests(fixture), IClassFixture<PostgresServerFixture>;
