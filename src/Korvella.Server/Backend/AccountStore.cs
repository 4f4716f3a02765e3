/*
 * Keeps accounts and what hangs on them in the configured database, through Dapper and
 * hand-written SQL. Each operation opens its own connection, and those whose statements must stand
 * or fall together run in a transaction that is undone unless it reaches its commit. Session
 * tickets and reset links follow one pattern: the random secret goes back to the caller, only its
 * hash is stored, and a later lookup hashes what it is given and compares. Times are Unix
 * milliseconds from the injected clock, and expiry is tested in the queries themselves. Limits,
 * name rules and permission checks belong to the callers, apart from the key and friend maximums
 * passed in here.
 */
using System.Data.Common;
using Dapper;
using Korvella.Rules;
using Korvella.Server.Coins;
using Korvella.Server.Hosting;
using Korvella.Server.Storage;
using Korvella.Server.Tokens;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Backend;

/// <summary>Accounts, session tickets, user data, friends and reset links, on the configured database.</summary>
public sealed class AccountStore(Database database, TimeProvider time, CoinLedger ledger,
    IOptions<ServerSettings> settings)
{
    /// <summary>
    /// The aliases match the property names of AccountRow, which is how Dapper fills it; a new
    /// property stays at its default in the lookups until its column is added here.
    /// </summary>
    private const string AccountColumns = """
        id AS Id, custom_id AS CustomId, email AS Email, password_hash AS PasswordHash,
        social_user_id AS SocialUserId, display_name AS DisplayName, created_at AS CreatedAt
        """;

    /// <summary>
    /// The injected clock in Unix milliseconds, the unit of the time columns this class writes and
    /// compares.
    /// </summary>
    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// This lookup and the three below pass a fixed condition to FindAsync, which binds the
    /// caller's text as a parameter; null means that no account matches.
    /// </summary>
    public Task<AccountRow?> FindByIdAsync(string id) => FindAsync("id = @value", id);

    public Task<AccountRow?> FindByCustomIdAsync(string customId) => FindAsync("custom_id = @value", customId);

    /// <summary>
    /// Searches the normalised email_key column, so the argument has to go through the same
    /// EmailKey that CreateAsync used when it stored the row.
    /// </summary>
    public Task<AccountRow?> FindByEmailAsync(string email) => FindAsync("email_key = @value", EmailKey(email));

    public Task<AccountRow?> FindBySocialUserAsync(string socialUserId) =>
        FindAsync("social_user_id = @value", socialUserId);

    /// <summary>
    /// Creates an account, or returns the one that a concurrent request created with the same unique key
    /// (custom id, e-mail or social user); <c>Created</c> says which. A new account starts with its welcome
    /// coins and empty purchase lists, made in the same transaction.
    /// </summary>
    public async Task<(AccountRow Account, bool Created)> CreateAsync(string? customId, string? email,
        string? passwordHash, string? socialUserId)
    {
        // The id and creation time are settled before the insert, so the row returned on success
        // matches what was stored without reading it back.
        var row = new AccountRow
        {
            Id = SecretTokens.NewAccountId(), CustomId = customId, Email = email, PasswordHash = passwordHash,
            SocialUserId = socialUserId, CreatedAt = Now,
        };
        // Opened outside the try block, so a failure to connect reaches the caller as it is and is
        // not taken for a duplicate key.
        await using var connection = await database.OpenAsync();
        try
        {
            // Declared inside the try block, so a failed insert disposes of the transaction, and
            // thereby undoes it, before the catch block looks for the existing account.
            await using var transaction = await connection.BeginTransactionAsync();
            // The address is stored twice: as typed, for sending mail, and as EmailKey, for
            // lookup. Without an address both stay null, since EmailKey cannot take null.
            await connection.ExecuteAsync("""
                INSERT INTO accounts (id, custom_id, email, email_key, password_hash, social_user_id, created_at)
                VALUES (@Id, @CustomId, @Email, @EmailKey, @PasswordHash, @SocialUserId, @CreatedAt)
                """, new
            {
                row.Id, row.CustomId, row.Email, EmailKey = email is null ? null : EmailKey(email), row.PasswordHash,
                row.SocialUserId, row.CreatedAt,
            }, transaction);
            // These rows exist from the first moment and are public, so GetUserDataAsync shows
            // them to other players too. They count as server-owned keys and are left out of the
            // key budget in UpdateUserDataAsync.
            foreach (var list in ShopCatalogue.Lists)
                await connection.ExecuteAsync("""
                    INSERT INTO user_data (account_id, data_key, value, is_public, updated_at)
                    VALUES (@Id, @list, '', 1, @CreatedAt)
                    """, new { row.Id, list, row.CreatedAt }, transaction);
            var coins = settings.Value.Coins;
            // The amount depends on how the account is made: one created from a social user gets
            // the social welcome, one from a custom id or e-mail the guest welcome. Passing the
            // open transaction means no account is left without its coins if this step fails.
            await ledger.ApplyAsync(connection, transaction, new CoinEntry(row.Id,
                socialUserId is null ? coins.WelcomeGuest : coins.WelcomeSocial, CoinReasons.Welcome, ""));
            await transaction.CommitAsync();
            return (row, true);
        }
        catch (DbException)
        {
            // A database error may mean that another request took the key first, so the account is
            // looked up by the key given, in the order custom id, e-mail, social user. Example:
            // two first logins with one custom id both find nothing and both insert; the one that
            // fails finds the winner's row here and returns it with Created false.
            var existing = customId is not null ? await FindByCustomIdAsync(customId)
                : email is not null ? await FindByEmailAsync(email)
                : socialUserId is not null ? await FindBySocialUserAsync(socialUserId)
                : null;
            // No account under that key means the failure had another cause, so the first
            // exception goes on to the caller with its stack trace intact.
            if (existing is null)
                throw;
            return (existing, false);
        }
    }

    /// <summary>
    /// Replaces the hash only and leaves the sessions alone, which suits a rehash at login. A
    /// password reset goes through ConsumeResetAsync, which ends the sessions as well.
    /// </summary>
    public async Task SetPasswordHashAsync(string accountId, string hash)
    {
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync("UPDATE accounts SET password_hash = @hash WHERE id = @accountId",
            new { accountId, hash });
    }

    /// <summary>
    /// Stores the name as given; the caller must have checked it against the display-name rule.
    /// </summary>
    public async Task SetDisplayNameAsync(string accountId, string displayName)
    {
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync("UPDATE accounts SET display_name = @displayName WHERE id = @accountId",
            new { accountId, displayName });
    }

    /// <summary>Starts a session: a new random ticket, of which only the hash is kept.</summary>
    public async Task<(string Ticket, DateTimeOffset Expires)> IssueTicketAsync(string accountId, TimeSpan lifetime)
    {
        // The plain ticket exists only in this return value, so one that the client loses cannot
        // be recovered, only replaced by a new login.
        var ticket = SecretTokens.Create();
        var now = time.GetUtcNow();
        var expires = now + lifetime;
        await using var connection = await database.OpenAsync();
        // Earlier tickets are left in place, so an account may have several sessions at once. The
        // same instant serves as the ticket's creation time and the account's last login.
        await connection.ExecuteAsync("""
            INSERT INTO session_tickets (ticket_hash, account_id, created_at, expires_at)
            VALUES (@hash, @accountId, @created, @expires);
            UPDATE accounts SET last_login_at = @created WHERE id = @accountId;
            """, new
        {
            hash = SecretTokens.Hash(ticket), accountId, created = now.ToUnixTimeMilliseconds(),
            expires = expires.ToUnixTimeMilliseconds(),
        });
        return (ticket, expires);
    }

    /// <summary>The account a ticket belongs to, or null when it is unknown or expired.</summary>
    public async Task<string?> FindTicketAccountAsync(string ticket)
    {
        await using var connection = await database.OpenAsync();
        // The comparison is strict: a ticket that expires at 5000 is found at 4999 and refused at
        // 5000. Reading it does not extend its lifetime.
        return await connection.QuerySingleOrDefaultAsync<string>(
            "SELECT account_id FROM session_tickets WHERE ticket_hash = @hash AND expires_at > @now",
            new { hash = SecretTokens.Hash(ticket), now = Now });
    }

    /// <summary>Ends the session of one ticket (logout).</summary>
    public async Task EndTicketAsync(string ticket)
    {
        // Deleting a ticket that is already gone changes no row and raises no error, so ending a
        // session twice does no harm.
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync("DELETE FROM session_tickets WHERE ticket_hash = @hash",
            new { hash = SecretTokens.Hash(ticket) });
    }

    /// <summary>Ends every session of an account (after a password change).</summary>
    public async Task RevokeTicketsAsync(string accountId)
    {
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync("DELETE FROM session_tickets WHERE account_id = @accountId", new { accountId });
    }

    public async Task<IReadOnlyDictionary<string, UserDataRecord>> GetUserDataAsync(string accountId, bool publicOnly)
    {
        // The public filter is part of the query, so for another player's profile the private rows
        // never leave the database.
        await using var connection = await database.OpenAsync();
        // Dapper fills a value tuple by column position, not by name, so the order of the selected
        // columns must stay that of the tuple's elements.
        var rows = await connection.QueryAsync<(string Key, string Value, long IsPublic, long UpdatedAt)>(
            "SELECT data_key, value, is_public, updated_at FROM user_data WHERE account_id = @accountId"
            + (publicOnly ? " AND is_public = 1" : "") + " ORDER BY data_key",
            new { accountId });
        // ToDictionary throws on a repeated key; the one row per account and key that the upsert
        // in UpdateUserDataAsync relies on prevents that.
        return rows.ToDictionary(r => r.Key, r => new UserDataRecord(r.Value, r.IsPublic == 1 ? "Public" : "Private",
            DateTimeOffset.FromUnixTimeMilliseconds(r.UpdatedAt)));
    }

    /// <summary>
    /// Writes and removes keys in one transaction; refuses (false) when the account would hold more than
    /// <paramref name="maxKeys"/> keys of its own afterwards.
    /// </summary>
    public async Task<bool> UpdateUserDataAsync(string accountId, IReadOnlyDictionary<string, string> changes,
        IReadOnlyCollection<string> removals, bool isPublic, int maxKeys)
    {
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // Read once, so all the keys written by one update carry the same time.
        var now = Now;
        // Removals run before the writes, so a key that appears in both ends up present with its
        // new value.
        foreach (var key in removals)
            await connection.ExecuteAsync("DELETE FROM user_data WHERE account_id = @accountId AND data_key = @key",
                new { accountId, key }, transaction);
        // An existing key is overwritten along with its visibility: updating a public key with
        // isPublic false makes it private.
        foreach (var (key, value) in changes)
            await connection.ExecuteAsync("""
                INSERT INTO user_data (account_id, data_key, value, is_public, updated_at)
                VALUES (@accountId, @key, @value, @isPublic, @now)
                ON CONFLICT (account_id, data_key)
                DO UPDATE SET value = excluded.value, is_public = excluded.is_public, updated_at = excluded.updated_at
                """, new { accountId, key, value, isPublic = isPublic ? 1 : 0, now }, transaction);
        // The server's own keys (the balance, the purchase lists) are not the account's to spend its budget on.
        var count = await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM user_data WHERE account_id = @accountId AND data_key NOT IN (@coins, @chats, @emoji)",
            new { accountId, coins = CoinLedger.BalanceKey, chats = ShopCatalogue.ChatList, emoji = ShopCatalogue.EmojiList },
            transaction);
        // The count is taken after the changes, so replacing a value costs nothing and a removal
        // makes room. With a maximum of 10 and 10 keys held, removing one and adding one leaves 10
        // and passes; adding one alone gives 11 and is refused.
        if (count > maxKeys)
        {
            // Undoes the removals together with the writes, so a refused update leaves the data as
            // it was.
            await transaction.RollbackAsync();
            return false;
        }
        await transaction.CommitAsync();
        return true;
    }

    /// <summary>The own friend list in the order added, then social friends who play, without repeats.</summary>
    public async Task<IReadOnlyList<FriendRow>> GetFriendsAsync(string accountId, bool includeSocialFriends)
    {
        await using var connection = await database.OpenAsync();
        // The left join keeps friends who have no linked social user; their SocialName is null.
        var friends = (await connection.QueryAsync<FriendRow>("""
            SELECT a.id AS FriendPlayFabId, a.display_name AS DisplayName, a.social_user_id AS SocialUserId,
                   su.name AS SocialName
            FROM friends f JOIN accounts a ON a.id = f.friend_id LEFT JOIN social_users su ON su.id = a.social_user_id
            WHERE f.account_id = @accountId ORDER BY f.created_at, a.id
            """, new { accountId })).ToList();
        if (includeSocialFriends)
        {
            // Goes from the account to its social user, to that user's friends, to the accounts
            // linked to them. A friend without an account drops out in the join, and an account
            // without a social user gets no rows, since NULL equals nothing in SQL.
            var social = await connection.QueryAsync<FriendRow>("""
                SELECT a.id AS FriendPlayFabId, a.display_name AS DisplayName, a.social_user_id AS SocialUserId,
                       su.name AS SocialName
                FROM accounts me
                JOIN social_friendships sf ON sf.user_id = me.social_user_id
                JOIN accounts a ON a.social_user_id = sf.friend_id
                JOIN social_users su ON su.id = a.social_user_id
                WHERE me.id = @accountId ORDER BY sf.created_at, a.id
                """, new { accountId });
            // HashSet.Add returns false for an id already seen, so one test both filters and
            // records. Own friends A and B with social friends B and C give A, B, C, with B in its
            // earlier place.
            var known = friends.Select(f => f.FriendPlayFabId).ToHashSet();
            friends.AddRange(social.Where(f => known.Add(f.FriendPlayFabId)));
        }
        return friends;
    }

    /// <summary>Adds a friend; null when done, else why not.</summary>
    public async Task<ApiError?> AddFriendAsync(string accountId, string friendId, int maxFriends)
    {
        // Friendship is stored in one direction: this adds friendId to the list of accountId and
        // leaves the friend's own list alone. The early returns leave the transaction uncommitted,
        // so a refusal writes nothing.
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var exists = await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM accounts WHERE id = @friendId",
            new { friendId }, transaction);
        if (exists == 0)
            return BackendErrors.AccountNotFound;
        var count = await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM friends WHERE account_id = @accountId", new { accountId }, transaction);
        // Tested before the insert, so with a maximum of 50 the fiftieth friend is accepted and
        // the next is refused. On a full list this answer comes even for someone who is already a
        // friend.
        if (count >= maxFriends)
            return BackendErrors.TooManyFriends;
        // A pair that is already stored makes the insert do nothing and report 0 rows, which is
        // how a repeat is told from a new friend without a separate query.
        var added = await connection.ExecuteAsync("""
            INSERT INTO friends (account_id, friend_id, created_at) VALUES (@accountId, @friendId, @now)
            ON CONFLICT (account_id, friend_id) DO NOTHING
            """, new { accountId, friendId, now = Now }, transaction);
        if (added == 0)
            return BackendErrors.AlreadyFriends;
        await transaction.CommitAsync();
        return null;
    }

    /// <summary>
    /// True only when a row was deleted; an unknown id and an account that is no friend both give
    /// false.
    /// </summary>
    public async Task<bool> RemoveFriendAsync(string accountId, string friendId)
    {
        await using var connection = await database.OpenAsync();
        return await connection.ExecuteAsync(
            "DELETE FROM friends WHERE account_id = @accountId AND friend_id = @friendId",
            new { accountId, friendId }) > 0;
    }

    /// <summary>
    /// Links a social user to an account. With <paramref name="force"/> a link held by another account moves
    /// here; without it that is refused.
    /// </summary>
    public async Task<ApiError?> LinkSocialAsync(string accountId, string socialUserId, bool force)
    {
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // Three cases follow: nobody holds the social user, this account holds it already and the
        // update below rewrites the same value, or another account holds it and force decides.
        var holder = await connection.QuerySingleOrDefaultAsync<string>(
            "SELECT id FROM accounts WHERE social_user_id = @socialUserId", new { socialUserId }, transaction);
        if (holder is not null && holder != accountId)
        {
            if (!force)
                return BackendErrors.SocialAccountAlreadyLinked;
            // The old holder must let go before this account takes the link, so that two accounts
            // never hold one social user, even within the transaction. Only the link is cleared on
            // the old account.
            await connection.ExecuteAsync("UPDATE accounts SET social_user_id = NULL WHERE id = @holder",
                new { holder }, transaction);
        }
        // Also replaces a different social user that this account was linked to before.
        await connection.ExecuteAsync("UPDATE accounts SET social_user_id = @socialUserId WHERE id = @accountId",
            new { accountId, socialUserId }, transaction);
        await transaction.CommitAsync();
        return null;
    }

    /// <summary>A new single-use reset link secret for the account; earlier unused ones stop working.</summary>
    public async Task<string> CreateResetAsync(string accountId, TimeSpan lifetime)
    {
        var token = SecretTokens.Create();
        var now = time.GetUtcNow();
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // Runs before the insert, since afterwards it would mark the new link as used too. As a
        // result, a filled used_at means used or superseded, not necessarily that a password was
        // changed.
        await connection.ExecuteAsync(
            "UPDATE password_resets SET used_at = @now WHERE account_id = @accountId AND used_at IS NULL",
            new { accountId, now = now.ToUnixTimeMilliseconds() }, transaction);
        await connection.ExecuteAsync("""
            INSERT INTO password_resets (token_hash, account_id, created_at, expires_at)
            VALUES (@hash, @accountId, @created, @expires)
            """, new
        {
            hash = SecretTokens.Hash(token), accountId, created = now.ToUnixTimeMilliseconds(),
            expires = (now + lifetime).ToUnixTimeMilliseconds(),
        }, transaction);
        await transaction.CommitAsync();
        return token;
    }

    /// <summary>The account of a usable reset link, or null when it is unknown, used or expired.</summary>
    public async Task<string?> FindResetAccountAsync(string token)
    {
        // Only looks, so a link can be checked repeatedly without being spent; ConsumeResetAsync
        // tests the same conditions again when it is used.
        await using var connection = await database.OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<string>("""
            SELECT account_id FROM password_resets
            WHERE token_hash = @hash AND used_at IS NULL AND expires_at > @now
            """, new { hash = SecretTokens.Hash(token), now = Now });
    }

    /// <summary>
    /// Uses a reset link: sets the new password hash and ends every session, once. Returns the account, or
    /// null when the link is unknown, used or expired (a second submit of the same link gets null).
    /// </summary>
    public async Task<string?> ConsumeResetAsync(string token, string newPasswordHash)
    {
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var hash = SecretTokens.Hash(token);
        var now = Now;
        var accountId = await connection.QuerySingleOrDefaultAsync<string>("""
            SELECT account_id FROM password_resets
            WHERE token_hash = @hash AND used_at IS NULL AND expires_at > @now
            """, new { hash, now }, transaction);
        if (accountId is null)
            return null;
        // Repeating the used_at condition makes this update the claim on the link: of two requests
        // that both read it as unused, one changes a row and the other changes none and gets null.
        var claimed = await connection.ExecuteAsync(
            "UPDATE password_resets SET used_at = @now WHERE token_hash = @hash AND used_at IS NULL",
            new { hash, now }, transaction);
        if (claimed != 1)
            return null;
        // The new password, the end of the old sessions and the claim are committed together. If
        // this step fails, the claim is undone too and the link stays usable.
        await connection.ExecuteAsync("UPDATE accounts SET password_hash = @newPasswordHash WHERE id = @accountId;"
            + " DELETE FROM session_tickets WHERE account_id = @accountId;",
            new { accountId, newPasswordHash }, transaction);
        await transaction.CommitAsync();
        return accountId;
    }

    /// <summary>E-mail addresses are unique regardless of letter case.</summary>
    public static string EmailKey(string email) => email.Trim().ToLowerInvariant();

    /// <summary>
    /// The condition becomes part of the SQL text, so it must be a constant of this class and never
    /// contain input; input goes in value. More than one match throws, so the columns searched have
    /// to be unique.
    /// </summary>
    private async Task<AccountRow?> FindAsync(string where, string value)
    {
        await using var connection = await database.OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<AccountRow>(
            $"SELECT {AccountColumns} FROM accounts WHERE {where}", new { value });
    }
}
