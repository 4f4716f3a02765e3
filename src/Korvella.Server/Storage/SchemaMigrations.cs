/*
 * Defines the database tables as an ordered list of SQL steps, which MigrateStorage passes to the
 * Migrator at startup. The order matters: the first step creates accounts and user_data, which the
 * ledger step reads and rewrites, and the analytics and ratings steps also have foreign keys to
 * accounts. The health_probe table must exist by the time migration ends, because StorageProbe
 * writes its row right afterwards and a storage failure there stops the start. The ledger step
 * alone builds its SQL through CoinLedger, since its test for unreadable balances needs SQLite's
 * GLOB in one text and a PostgreSQL regular expression in the other.
 */
namespace Korvella.Server.Storage;

/// <summary>
/// The schema, step by step. Append a new step with the next number; never edit one that has shipped,
/// because servers that already ran it will not run it again. Times are Unix milliseconds (BIGINT).
/// </summary>
public static class SchemaMigrations
{
    /// <summary>
    /// Step 4 converts data as well as adding a table, so its statements depend on their order.
    /// Unreadable balances become '0' before CAST reads them, and accounts without a Coins row get
    /// one before the opening entries are copied. A stored '250' thus opens with change 250 and
    /// balance 250, while '' or '-5' opens with 0 and 0. The ledger's primary key allows one row
    /// per account, reason and reference, so a second 'opening' row with the same reference is
    /// rejected. Deleting an account cascades to its ledger and ratings, but
    /// match_history_seats.account_id has no foreign key, so those rows stay.
    /// </summary>
    public static IReadOnlyList<Migration> All { get; } =
    [
        new(1, "accounts", """
            CREATE TABLE accounts (
                id TEXT PRIMARY KEY,
                custom_id TEXT UNIQUE,
                email TEXT,
                email_key TEXT UNIQUE,
                password_hash TEXT,
                social_user_id TEXT UNIQUE,
                display_name TEXT,
                created_at BIGINT NOT NULL,
                last_login_at BIGINT);
            CREATE TABLE session_tickets (
                ticket_hash TEXT PRIMARY KEY,
                account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL);
            CREATE INDEX session_tickets_account ON session_tickets(account_id);
            CREATE TABLE user_data (
                account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                data_key TEXT NOT NULL,
                value TEXT NOT NULL,
                is_public BIGINT NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (account_id, data_key));
            CREATE TABLE friends (
                account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                friend_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                created_at BIGINT NOT NULL,
                PRIMARY KEY (account_id, friend_id));
            CREATE TABLE password_resets (
                token_hash TEXT PRIMARY KEY,
                account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL,
                used_at BIGINT);
            """),
        new(2, "social network", """
            CREATE TABLE social_users (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                email TEXT NOT NULL,
                email_key TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL,
                created_at BIGINT NOT NULL);
            CREATE TABLE social_friend_requests (
                from_id TEXT NOT NULL REFERENCES social_users(id) ON DELETE CASCADE,
                to_id TEXT NOT NULL REFERENCES social_users(id) ON DELETE CASCADE,
                created_at BIGINT NOT NULL,
                PRIMARY KEY (from_id, to_id));
            CREATE TABLE social_friendships (
                user_id TEXT NOT NULL REFERENCES social_users(id) ON DELETE CASCADE,
                friend_id TEXT NOT NULL REFERENCES social_users(id) ON DELETE CASCADE,
                created_at BIGINT NOT NULL,
                PRIMARY KEY (user_id, friend_id));
            CREATE TABLE social_app_requests (
                id TEXT PRIMARY KEY,
                app_id TEXT NOT NULL,
                from_id TEXT NOT NULL REFERENCES social_users(id) ON DELETE CASCADE,
                to_id TEXT NOT NULL REFERENCES social_users(id) ON DELETE CASCADE,
                message TEXT NOT NULL,
                created_at BIGINT NOT NULL);
            CREATE INDEX social_app_requests_to ON social_app_requests(to_id);
            CREATE TABLE social_shares (
                id TEXT PRIMARY KEY,
                app_id TEXT NOT NULL,
                user_id TEXT NOT NULL REFERENCES social_users(id) ON DELETE CASCADE,
                link TEXT NOT NULL,
                title TEXT NOT NULL,
                description TEXT NOT NULL,
                created_at BIGINT NOT NULL);
            CREATE TABLE social_codes (
                code_hash TEXT PRIMARY KEY,
                user_id TEXT NOT NULL REFERENCES social_users(id) ON DELETE CASCADE,
                client_id TEXT NOT NULL,
                redirect_uri TEXT NOT NULL,
                code_challenge TEXT NOT NULL,
                scope TEXT NOT NULL,
                expires_at BIGINT NOT NULL,
                used_at BIGINT);
            CREATE TABLE social_tokens (
                token_hash TEXT PRIMARY KEY,
                user_id TEXT NOT NULL REFERENCES social_users(id) ON DELETE CASCADE,
                client_id TEXT NOT NULL,
                scope TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL);
            CREATE TABLE social_sessions (
                session_hash TEXT PRIMARY KEY,
                user_id TEXT NOT NULL REFERENCES social_users(id) ON DELETE CASCADE,
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL);
            """),
        new(3, "analytics events", """
            CREATE TABLE analytics_events (
                id TEXT PRIMARY KEY,
                account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                event_name TEXT NOT NULL,
                parameters TEXT NOT NULL,
                client_time BIGINT,
                received_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL);
            CREATE INDEX analytics_events_account ON analytics_events(account_id, received_at);
            """),
        new(4, "coin ledger", CoinLedger("value = '' OR value GLOB '*[^0-9]*'"),
            CoinLedger("value !~ '^[0-9]{1,18}$'")),
        new(5, "staked matches", """
            CREATE TABLE matches (
                id TEXT PRIMARY KEY,
                room TEXT NOT NULL,
                fee BIGINT NOT NULL,
                seats TEXT NOT NULL,
                state TEXT NOT NULL,
                started_at BIGINT NOT NULL,
                updated_at BIGINT NOT NULL);
            CREATE INDEX matches_running ON matches(state, updated_at);
            """),
        new(6, "health probe", """
            CREATE TABLE health_probe (
                id BIGINT PRIMARY KEY,
                written_at BIGINT NOT NULL);
            """),
        new(7, "ratings", """
            CREATE TABLE ratings (
                account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                variant TEXT NOT NULL,
                rating DOUBLE PRECISION NOT NULL,
                deviation DOUBLE PRECISION NOT NULL,
                volatility DOUBLE PRECISION NOT NULL,
                matches BIGINT NOT NULL,
                last_change DOUBLE PRECISION NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (account_id, variant));
            CREATE INDEX ratings_board ON ratings(variant, rating, account_id);
            CREATE TABLE rated_matches (
                id TEXT PRIMARY KEY,
                variant TEXT NOT NULL,
                seats TEXT NOT NULL,
                rated_at BIGINT NOT NULL);
            """),
        new(8, "match history", """
            CREATE TABLE match_history (
                id TEXT PRIMARY KEY,
                room TEXT NOT NULL,
                variant TEXT NOT NULL,
                fee BIGINT NOT NULL,
                seats TEXT NOT NULL,
                outcome TEXT NOT NULL,
                replay TEXT NOT NULL,
                started_at BIGINT NOT NULL,
                ended_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL);
            CREATE INDEX match_history_expiry ON match_history(expires_at);
            CREATE TABLE match_history_seats (
                match_id TEXT NOT NULL REFERENCES match_history(id) ON DELETE CASCADE,
                account_id TEXT NOT NULL,
                seat BIGINT NOT NULL,
                place BIGINT NOT NULL,
                ended_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL,
                PRIMARY KEY (match_id, seat));
            CREATE INDEX match_history_seats_account ON match_history_seats(account_id, ended_at);
            """),
    ];

    /// <summary>
    /// The ledger's step: the table, every balance made readable (<paramref name="unreadable"/> picks out the
    /// stored balances no honest game wrote, in each database's own pattern syntax; they become 0), each
    /// account's balance as its opening entry, and empty purchase lists where there were none.
    /// </summary>
    private static string CoinLedger(string unreadable) => $$"""
        CREATE TABLE coin_ledger (
            account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            reason TEXT NOT NULL,
            reference TEXT NOT NULL,
            change BIGINT NOT NULL,
            balance BIGINT NOT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (account_id, reason, reference));
        UPDATE user_data SET value = '0' WHERE data_key = 'Coins' AND ({{unreadable}});
        INSERT INTO user_data (account_id, data_key, value, is_public, updated_at)
            SELECT id, 'Coins', '0', 1, created_at FROM accounts a
            WHERE NOT EXISTS (SELECT 1 FROM user_data u WHERE u.account_id = a.id AND u.data_key = 'Coins');
        INSERT INTO coin_ledger (account_id, reason, reference, change, balance, created_at)
            SELECT account_id, 'opening', '', CAST(value AS BIGINT), CAST(value AS BIGINT), updated_at
            FROM user_data WHERE data_key = 'Coins';
        CREATE INDEX coin_ledger_reason ON coin_ledger(account_id, reason, created_at);
        INSERT INTO user_data (account_id, data_key, value, is_public, updated_at)
            SELECT a.id, k.data_key, '', 1, a.created_at FROM accounts a
            CROSS JOIN (SELECT 'Chats' AS data_key UNION ALL SELECT 'Emoji') k
            WHERE NOT EXISTS (SELECT 1 FROM user_data u WHERE u.account_id = a.id AND u.data_key = k.data_key);
        """;
}
