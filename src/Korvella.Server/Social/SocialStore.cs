/*
 * Keeps the social network's state in SQL tables, reached through Dapper with parameters. Each
 * public method opens its own connection from Database and disposes it before returning, so no
 * state is carried between calls except in the tables. Session secrets, OAuth codes and tokens
 * share one pattern: the plain value goes back to the caller, the table gets only its hash, and a
 * lookup hashes what it is given and checks the expiry. A friendship is two mirrored rows, written
 * together when a request is accepted, which lets the friend queries read a single direction.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Dapper;
using Korvella.Server.Backend;
using Korvella.Server.Storage;
using Korvella.Server.Tokens;

namespace Korvella.Server.Social;

/// <summary>The social network's members, friend graph, app requests, shares, page sessions and OAuth grants.</summary>
public sealed class SocialStore(Database database, TimeProvider time)
{
    /// <summary>
    /// The aliases match the property names of SocialUser, by which Dapper fills the object; a
    /// column such as password_hash would otherwise leave its property at the default. A new
    /// property has to be added here and in JoinedUserColumns.
    /// </summary>
    private const string UserColumns =
        "id AS Id, name AS Name, email AS Email, password_hash AS PasswordHash, created_at AS CreatedAt";

    /// <summary>
    /// The same list for queries that join another table, where a bare created_at would be
    /// ambiguous.
    /// </summary>
    private const string JoinedUserColumns =
        "u.id AS Id, u.name AS Name, u.email AS Email, u.password_hash AS PasswordHash, u.created_at AS CreatedAt";

    /// <summary>
    /// Unix time in milliseconds, the unit of the created_at, expires_at and used_at values written
    /// here. Comparisons with expires_at depend on both sides using it.
    /// </summary>
    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Creates a member; null when the e-mail address is taken.</summary>
    public async Task<SocialUser?> CreateUserAsync(string name, string email, string passwordHash)
    {
        // The id runs from 100000000000000 to 102147483646999, so it has 15 digits whatever is
        // drawn. The factor 1000L makes the multiplication 64-bit; as an int it would overflow.
        var user = new SocialUser
        {
            // Numeric ids of 15 digits, the shape social user ids usually have.
            Id = (100_000_000_000_000 + RandomNumberGenerator.GetInt32(0, int.MaxValue) * 1000L
                + RandomNumberGenerator.GetInt32(0, 1000)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Name = name, Email = email, PasswordHash = passwordHash, CreatedAt = Now,
        };
        await using var connection = await database.OpenAsync();
        // Compares the derived key, not the address as typed, and the insert below stores the key
        // from the same function.
        if (await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM social_users WHERE email_key = @key",
                new { key = AccountStore.EmailKey(email) }) > 0)
            return null;
        // The count and the insert are separate steps, so another sign-up may come between them. A
        // DbException from the insert, whatever its cause, gives the caller the same null as a
        // taken address.
        try
        {
            await connection.ExecuteAsync("""
                INSERT INTO social_users (id, name, email, email_key, password_hash, created_at)
                VALUES (@Id, @Name, @Email, @EmailKey, @PasswordHash, @CreatedAt)
                """, new { user.Id, user.Name, user.Email, EmailKey = AccountStore.EmailKey(email), user.PasswordHash,
                user.CreatedAt });
        }
        catch (DbException)
        {
            return null;
        }
        return user;
    }

    /// <summary>
    /// Null when no member has the id.
    /// </summary>
    public async Task<SocialUser?> FindUserAsync(string id)
    {
        await using var connection = await database.OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<SocialUser>(
            $"SELECT {UserColumns} FROM social_users WHERE id = @id", new { id });
    }

    /// <summary>
    /// Finds only what CreateUserAsync stored under the same AccountStore.EmailKey result, so a
    /// change to that function must also deal with the keys already in the table.
    /// </summary>
    public async Task<SocialUser?> FindUserByEmailAsync(string email)
    {
        await using var connection = await database.OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<SocialUser>(
            $"SELECT {UserColumns} FROM social_users WHERE email_key = @key",
            new { key = AccountStore.EmailKey(email) });
    }

    // ---- page sessions ----

    public async Task<string> CreateSessionAsync(string userId, TimeSpan lifetime)
    {
        // This is the one time the plain secret is available: it is returned for the cookie and
        // cannot be read back from the table.
        var secret = SecretTokens.Create();
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync("""
            INSERT INTO social_sessions (session_hash, user_id, created_at, expires_at)
            VALUES (@hash, @userId, @now, @expires)
            """, new
        {
            hash = SecretTokens.Hash(secret), userId, now = Now, expires = Now + (long)lifetime.TotalMilliseconds,
        });
        return secret;
    }

    /// <summary>
    /// The comparison is strict, so a session is already over in the millisecond of its expires_at.
    /// For an unknown or expired secret the inner query yields NULL, which equals no id, and the
    /// result is null. Expired rows are skipped, not deleted.
    /// </summary>
    public async Task<SocialUser?> FindSessionUserAsync(string secret)
    {
        await using var connection = await database.OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<SocialUser>($"""
            SELECT {UserColumns} FROM social_users WHERE id =
                (SELECT user_id FROM social_sessions WHERE session_hash = @hash AND expires_at > @now)
            """, new { hash = SecretTokens.Hash(secret), now = Now });
    }

    /// <summary>
    /// An unknown secret deletes nothing and raises no error, so signing out twice is harmless.
    /// </summary>
    public async Task EndSessionAsync(string secret)
    {
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync("DELETE FROM social_sessions WHERE session_hash = @hash",
            new { hash = SecretTokens.Hash(secret) });
    }

    // ---- friend graph ----

    public async Task<IReadOnlyList<SocialUser>> GetFriendsAsync(string userId)
    {
        // One direction is enough because AcceptAsync writes a row for each side. The id breaks
        // ties between friendships made in the same millisecond and keeps the order stable.
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<SocialUser>($"""
            SELECT {JoinedUserColumns} FROM social_users u JOIN social_friendships f ON f.friend_id = u.id
            WHERE f.user_id = @userId ORDER BY f.created_at, u.id
            """, new { userId })).ToList();
    }

    /// <summary>Friends who have no Korvella account linked: the ones the game may invite.</summary>
    public async Task<IReadOnlyList<SocialUser>> GetInvitableFriendsAsync(string userId, int limit)
    {
        // The account test is applied before LIMIT, so the limit counts invitable friends. With 10
        // friends, 4 of them playing, a limit of 5 still returns 5.
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<SocialUser>($"""
            SELECT {JoinedUserColumns} FROM social_users u JOIN social_friendships f ON f.friend_id = u.id
            WHERE f.user_id = @userId AND NOT EXISTS (SELECT 1 FROM accounts a WHERE a.social_user_id = u.id)
            ORDER BY f.created_at, u.id LIMIT @limit
            """, new { userId, limit })).ToList();
    }

    /// <summary>Friends who have a Korvella account linked.</summary>
    public async Task<IReadOnlyList<SocialUser>> GetPlayingFriendsAsync(string userId, int limit)
    {
        // The exact opposite of the test in GetInvitableFriendsAsync: on the same data, a friend
        // qualifies for one of the two lists and not for both.
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<SocialUser>($"""
            SELECT {JoinedUserColumns} FROM social_users u JOIN social_friendships f ON f.friend_id = u.id
            WHERE f.user_id = @userId AND EXISTS (SELECT 1 FROM accounts a WHERE a.social_user_id = u.id)
            ORDER BY f.created_at, u.id LIMIT @limit
            """, new { userId, limit })).ToList();
    }

    /// <summary>
    /// Joins on the sender, so the members returned are those who asked this user.
    /// </summary>
    public async Task<IReadOnlyList<SocialUser>> GetIncomingFriendRequestsAsync(string userId)
    {
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<SocialUser>($"""
            SELECT {JoinedUserColumns} FROM social_users u JOIN social_friend_requests r ON r.from_id = u.id
            WHERE r.to_id = @userId ORDER BY r.created_at
            """, new { userId })).ToList();
    }

    /// <summary>
    /// Joins on the recipient, the reverse of the incoming list: the members this user is still
    /// waiting for.
    /// </summary>
    public async Task<IReadOnlyList<SocialUser>> GetOutgoingFriendRequestsAsync(string userId)
    {
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<SocialUser>($"""
            SELECT {JoinedUserColumns} FROM social_users u JOIN social_friend_requests r ON r.to_id = u.id
            WHERE r.from_id = @userId ORDER BY r.created_at
            """, new { userId })).ToList();
    }

    /// <summary>
    /// Checks only the row that starts at userId; this holds for both sides as long as the mirrored
    /// rows are added and removed together.
    /// </summary>
    public async Task<bool> AreFriendsAsync(string userId, string otherId)
    {
        await using var connection = await database.OpenAsync();
        return await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM social_friendships WHERE user_id = @userId AND friend_id = @otherId",
            new { userId, otherId }) > 0;
    }

    /// <summary>
    /// Asks <paramref name="toId"/> to be friends; when they had already asked, the two become friends at once.
    /// Returns what happened, for the page to say.
    /// </summary>
    public async Task<string> RequestFriendAsync(string fromId, string toId)
    {
        if (fromId == toId)
            return "You cannot befriend yourself.";
        if (await AreFriendsAsync(fromId, toId))
            return "You are already friends.";
        await using var connection = await database.OpenAsync();
        // Looks for the request in the opposite direction, hence the swapped parameters.
        var theirs = await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM social_friend_requests WHERE from_id = @toId AND to_id = @fromId",
            new { fromId, toId });
        if (theirs > 0)
        {
            // The arguments are swapped because the earlier asker is the sender. If B has asked A
            // and A now asks B, this accepts the request from B to A, and no second request is
            // stored.
            await AcceptAsync(toId, fromId);
            return "You are now friends.";
        }
        // Asking again keeps the first row and its created_at, and the caller gets the same
        // answer.
        await connection.ExecuteAsync("""
            INSERT INTO social_friend_requests (from_id, to_id, created_at) VALUES (@fromId, @toId, @now)
            ON CONFLICT (from_id, to_id) DO NOTHING
            """, new { fromId, toId, now = Now });
        return "Friend request sent.";
    }

    /// <summary>Accepts the request from <paramref name="fromId"/> to <paramref name="toId"/>; false if none.</summary>
    public async Task<bool> AcceptAsync(string fromId, string toId)
    {
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // The delete doubles as the check that the request exists. Sharing a transaction with the
        // inserts, it cannot use up the request without creating the friendship.
        var removed = await connection.ExecuteAsync(
            "DELETE FROM social_friend_requests WHERE from_id = @fromId AND to_id = @toId", new { fromId, toId },
            transaction);
        // Leaving without a commit rolls back on disposal; nothing had been changed.
        if (removed == 0)
            return false;
        // Both directions get the same timestamp. A row that already exists is kept with its older
        // date.
        await connection.ExecuteAsync("""
            INSERT INTO social_friendships (user_id, friend_id, created_at) VALUES (@fromId, @toId, @now)
            ON CONFLICT (user_id, friend_id) DO NOTHING;
            INSERT INTO social_friendships (user_id, friend_id, created_at) VALUES (@toId, @fromId, @now)
            ON CONFLICT (user_id, friend_id) DO NOTHING;
            """, new { fromId, toId, now = Now }, transaction);
        await transaction.CommitAsync();
        return true;
    }

    /// <summary>
    /// Also removes pending requests in both directions, so it works for a pair who are not yet
    /// friends and leaves no old request to be accepted later.
    /// </summary>
    public async Task RemoveFriendAsync(string userId, string otherId)
    {
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync("""
            DELETE FROM social_friendships WHERE (user_id = @userId AND friend_id = @otherId)
                OR (user_id = @otherId AND friend_id = @userId);
            DELETE FROM social_friend_requests WHERE (from_id = @userId AND to_id = @otherId)
                OR (from_id = @otherId AND to_id = @userId);
            """, new { userId, otherId });
    }

    // ---- app requests and shares ----

    public async Task<string> AddAppRequestAsync(string appId, string fromId, IReadOnlyList<string> toIds,
        string message)
    {
        // One id stands for the whole batch and each recipient gets a row with a numbered suffix:
        // three recipients give id_0, id_1 and id_2. The bare id is returned, so it equals no
        // single row's id. The transaction stores all the rows or none; an empty list stores none
        // and still returns an id.
        var id = SecretTokens.NewAccountId().ToLowerInvariant();
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var n = 0;
        foreach (var toId in toIds)
            await connection.ExecuteAsync("""
                INSERT INTO social_app_requests (id, app_id, from_id, to_id, message, created_at)
                VALUES (@rowId, @appId, @fromId, @toId, @message, @now)
                """, new { rowId = $"{id}_{n++}", appId, fromId, toId, message, now = Now }, transaction);
        await transaction.CommitAsync();
        return id;
    }

    /// <summary>
    /// Newest first. The inner join supplies the sender's name and leaves out requests whose sender
    /// has no member row.
    /// </summary>
    public async Task<IReadOnlyList<SocialAppRequest>> GetAppRequestsAsync(string toId)
    {
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<SocialAppRequest>("""
            SELECT r.id AS Id, r.app_id AS AppId, r.from_id AS FromId, u.name AS FromName, r.message AS Message,
                   r.created_at AS CreatedAt
            FROM social_app_requests r JOIN social_users u ON u.id = r.from_id
            WHERE r.to_id = @toId ORDER BY r.created_at DESC, r.id
            """, new { toId })).ToList();
    }

    /// <summary>
    /// The id here is the suffixed row id from GetAppRequestsAsync. Requiring to_id as well means a
    /// member can delete only requests addressed to them; any other id changes nothing.
    /// </summary>
    public async Task DeleteAppRequestAsync(string toId, string id)
    {
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync("DELETE FROM social_app_requests WHERE id = @id AND to_id = @toId",
            new { id, toId });
    }

    public async Task<string> AddShareAsync(string appId, string userId, string link, string title, string description)
    {
        // The id begins with the member's own id, then an underscore and a fresh part.
        var id = userId + "_" + SecretTokens.NewAccountId().ToLowerInvariant();
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync("""
            INSERT INTO social_shares (id, app_id, user_id, link, title, description, created_at)
            VALUES (@id, @appId, @userId, @link, @title, @description, @now)
            """, new { id, appId, userId, link, title, description, now = Now });
        return id;
    }

    public async Task<IReadOnlyList<(string Id, string Link, string Title)>> GetSharesAsync(string userId)
    {
        await using var connection = await database.OpenAsync();
        // Dapper fills a value tuple by column position, not by name, so the SELECT must keep the
        // order id, link, title.
        return (await connection.QueryAsync<(string, string, string)>(
            "SELECT id, link, title FROM social_shares WHERE user_id = @userId ORDER BY created_at DESC",
            new { userId })).ToList();
    }

    // ---- OAuth codes and tokens ----

    public async Task<string> CreateCodeAsync(string userId, string clientId, string redirectUri, string challenge,
        string scope, TimeSpan lifetime)
    {
        // The client, redirect and challenge are stored beside the hash so that ConsumeCodeAsync
        // can compare or return them when the code is exchanged.
        var code = SecretTokens.Create();
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync("""
            INSERT INTO social_codes (code_hash, user_id, client_id, redirect_uri, code_challenge, scope, expires_at)
            VALUES (@hash, @userId, @clientId, @redirectUri, @challenge, @scope, @expires)
            """, new
        {
            hash = SecretTokens.Hash(code), userId, clientId, redirectUri, challenge, scope,
            expires = Now + (long)lifetime.TotalMilliseconds,
        });
        return code;
    }

    /// <summary>Uses a code once: its grant when it is live and bound to this client and redirect, else null.</summary>
    public async Task<(string UserId, string Challenge, string Scope)?> ConsumeCodeAsync(string code, string clientId,
        string redirectUri)
    {
        var hash = SecretTokens.Hash(code);
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // Unknown, used and expired codes all find no row here, so the caller cannot tell them
        // apart.
        var row = await connection.QuerySingleOrDefaultAsync<CodeRow>("""
            SELECT user_id AS UserId, client_id AS ClientId, redirect_uri AS RedirectUri, code_challenge AS Challenge,
                   scope AS Scope
            FROM social_codes
            WHERE code_hash = @hash AND used_at IS NULL AND expires_at > @now
            """, new { hash, now = Now }, transaction);
        if (row is null)
            return null;
        // Marked as used and committed before the client and redirect are compared, so an attempt
        // with the wrong client also spends the code. Moving the comparison above the commit would
        // leave the code usable after a mismatch.
        await connection.ExecuteAsync("UPDATE social_codes SET used_at = @now WHERE code_hash = @hash",
            new { hash, now = Now }, transaction);
        await transaction.CommitAsync();
        // An exact, case-sensitive comparison: a redirect that differs by a trailing slash is
        // refused. The challenge is not checked here but handed to the caller with the grant.
        if (row.ClientId != clientId || row.RedirectUri != redirectUri)
            return null;
        return (row.UserId, row.Challenge, row.Scope);
    }

    public async Task<(string Token, DateTimeOffset Expires)> CreateTokenAsync(string userId, string clientId,
        string scope, TimeSpan lifetime)
    {
        var token = SecretTokens.Create();
        // Computed once, so the returned expiry and the stored one come from the same reading; the
        // stored one is cut to whole milliseconds.
        var expires = time.GetUtcNow() + lifetime;
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync("""
            INSERT INTO social_tokens (token_hash, user_id, client_id, scope, created_at, expires_at)
            VALUES (@hash, @userId, @clientId, @scope, @now, @expires)
            """, new
        {
            hash = SecretTokens.Hash(token), userId, clientId, scope, now = Now,
            expires = expires.ToUnixTimeMilliseconds(),
        });
        return (token, expires);
    }

    /// <summary>
    /// Null for an unknown or expired token. CodeRow is reused here, with RedirectUri and Challenge
    /// left empty because the query does not select them.
    /// </summary>
    public async Task<SocialGrant?> FindTokenAsync(string token)
    {
        await using var connection = await database.OpenAsync();
        var row = await connection.QuerySingleOrDefaultAsync<CodeRow>(
            "SELECT user_id AS UserId, client_id AS ClientId, scope AS Scope FROM social_tokens"
            + " WHERE token_hash = @hash AND expires_at > @now",
            new { hash = SecretTokens.Hash(token), now = Now });
        // Scopes are stored as one comma-separated string. Empty parts are dropped: "a,,b" gives
        // two scopes, and an empty string gives none, not one blank scope.
        return row is null ? null
            : new SocialGrant(row.UserId, row.ClientId, row.Scope.Split(',', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Holds a row for ConsumeCodeAsync and FindTokenAsync. Dapper matches the property names to
    /// the aliases in their SQL, so the two must be renamed together.
    /// </summary>
    private sealed class CodeRow
    {
        public string UserId { get; set; } = "";

        public string ClientId { get; set; } = "";

        public string RedirectUri { get; set; } = "";

        public string Challenge { get; set; } = "";

        public string Scope { get; set; } = "";
    }
}
