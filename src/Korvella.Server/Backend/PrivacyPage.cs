/*
 * Serves the privacy notice as one HTML page, with its retention times filled in from the server's
 * settings. Map registers the route, and Show reads four lifetimes on each request, turns them
 * into words through Days, Hours and Count, and places them in the "For how long" section. The
 * rest of the page is fixed text that nothing checks against the stores, so a change to what the
 * server keeps must be written into it by hand.
 */
using System.Globalization;
using Korvella.Server.Hosting;
using Microsoft.Extensions.Options;
using static Korvella.Server.Hosting.Page;

namespace Korvella.Server.Backend;

/// <summary>
/// <c>GET /privacy</c>: what this server and the game keep about a player, where, for how long, and how it
/// is deleted. The game's privacy notice links here, on the server the game plays on; the times are this
/// server's own settings.
/// </summary>
public static class PrivacyPage
{
    /// <summary>
    /// Inside this class the name Path means this constant and hides System.IO.Path.
    /// </summary>
    public const string Path = "/privacy";

    public static void Map(WebApplication app) => app.MapGet(Path, Show);

    /// <summary>
    /// Takes its settings from dependency injection and needs no login, since nothing here reads an
    /// account or the request.
    /// </summary>
    private static IResult Show(IOptions<ServerSettings> options)
    {
        // IOptions computes its value once and keeps it, so a setting edited while the server runs
        // does not show on the page until a restart.
        var settings = options.Value;
        var tickets = Days(settings.SessionTicketLifetime);
        var analytics = Days(settings.Limits.AnalyticsRetention);
        // Goes straight to Hours, so a lifetime of a day or more is still given in hours: two days
        // read "48 hours", where Days would print "2 days".
        var reset = Hours(settings.ResetLinkLifetime);
        // KeepDays is a plain number of days, so it is made a TimeSpan first to pass through the
        // same wording as the other times.
        var history = Days(TimeSpan.FromDays(settings.History.KeepDays));
        // The literal has a single dollar sign, so any brace in the HTML opens an interpolation;
        // inline CSS or script would need more dollar signs. The four inserted values consist of
        // digits, a decimal point and an English unit, so they need no HTML encoding. The heading
        // ids can serve as link targets, so renaming one breaks links to that section.
        return Render("Korvella privacy", $"""
            <h1>Korvella and your privacy</h1>
            <p>Korvella is a Ludo game. To play online it keeps an account for you on its game server: the
            server at this address, which is either the one the game starts on your own computer or one
            somebody runs for others. Nothing is sold or passed on, and the game shows no ads from other
            companies.</p>

            <h2 id="server">What the game server keeps</h2>
            <ul id="stored">
              <li><b>Your account</b>: an account id of 16 characters, when it was made and when you last
              logged in. A guest account also has a random id made on your computer; an e-mail account has
              your e-mail address and your password, kept only as a salted hash (never the password itself).
              </li>
              <li><b>Your name and picture</b>: the player name others see at tables and in lists, and which
              avatar you chose. After a Korvella Social sign-in, also your social member id and the address of
              your social picture.</li>
              <li><b>Coins and purchases</b>: your balance, every change to it (welcome bonus, rewards, entry
              fees, prizes, refunds and purchases, each with its time), and the chat phrase and emoji packs you
              bought.</li>
              <li><b>Friends</b>: the players you added as friends.</li>
              <li><b>Match records</b>: your games played, wins at two- and four-player tables and total
              earnings, and for each match with an entry fee: its room, its seats and their fees, and how it
              ended. Your rating in each rules variant (shown on the leaderboards), and for each rated match
              the places of its players.</li>
              <li><b>Played matches</b>: for each match the server refereed, its seats (account ids), the
              variant, the entry fee, each seat's place and prize, when it was played, and its replay (every roll
              and move, so the players of the match can watch it again). Only the players of a match can see
              it.</li>
              <li><b>Usage events</b>, only once you accepted the notice in the game: short events when you log in
              (and how), start a local game or sit down at a table, with a number or a word each, your account
              id and the time.</li>
              <li><b>While you are logged in</b>: a session ticket, and a one-hour link when you ask for a new
              password by mail.</li>
            </ul>
            <p>Chat phrases and emoji at a table are sent to the other players there and are not kept
            once the match is over; the moves are kept in the match's replay. Who is online is known only while you are. The server's log has one line
            per request (its address and how long it took), never what was sent.</p>

            <h2 id="computer">What the game keeps on your computer</h2>
            <p>Its settings (sound, music, the login kind, the guest id, whether you accepted this notice),
            your e-mail login in your system's password store or an encrypted file, a log of usage events and
            a log of errors, all in Korvella's own folders. Error logs stay on your computer.</p>

            <h2 id="how-long">For how long</h2>
            <ul>
              <li>Your account, name, picture, coins, purchases, friends and match records: as long as the
              account exists.</li>
              <li>Usage events: {analytics}, then they are deleted.</li>
              <li>Played matches and their replays: {history} after the match, then they are deleted.</li>
              <li>Session tickets: {tickets}; a password link: {reset}. Expired ones are deleted within a day.
              </li>
            </ul>

            <h2 id="delete">Having it deleted</h2>
            <ul>
              <li><b>On your computer</b>: <i>Log out</i> in the game's settings forgets the login, the stored
              e-mail and password and the settings on this computer. Removing the game's folders removes
              everything it kept there.</li>
              <li><b>On the built-in server</b> (the one the game starts itself): it keeps its data in the
              <code>server</code> folder of Korvella's data folder on your computer. Delete that folder while
              the game is closed and every account on it is gone.</li>
              <li><b>On a server someone else runs</b>: ask the person who runs it to delete your account.
              Deleting an account deletes its name, picture, coins, purchases, friends, match statistics and
              usage events with it.</li>
            </ul>
            """);
    }

    /// <summary>
    /// Picks the largest unit that reaches 1, testing the value before it is rounded. 36 hours give
    /// "1.5 days", while anything just short of a day falls through to Hours and can read "24
    /// hours".
    /// </summary>
    private static string Days(TimeSpan time) => time.TotalDays >= 1
        ? Count(time.TotalDays, "day")
        : Hours(time);

    /// <summary>
    /// Below one hour the time is given in minutes, and Math.Max lifts anything shorter to one, so
    /// 20 seconds or zero read "1 minute" instead of "0 minutes". 90 minutes give "1.5 hours".
    /// </summary>
    private static string Hours(TimeSpan time) => time.TotalHours >= 1
        ? Count(time.TotalHours, "hour")
        : Count(Math.Max(1, time.TotalMinutes), "minute");

    /// <summary>
    /// Expects the unit in the singular and makes the plural by adding an s, which suits day, hour
    /// and minute but not irregular words.
    /// </summary>
    private static string Count(double amount, string unit)
    {
        // Rounding comes before the comparison with 1, so 1.04 days become "1 day" and not "1
        // days". Math.Round sends midpoints to the even digit: 30 hours are 1.25 days and print as
        // "1.2 days".
        var whole = Math.Round(amount, 1);
        // The format drops a zero decimal, giving "30" and not "30.0", and the invariant culture
        // keeps the decimal point whatever the host's locale, to match the English text.
        var text = whole.ToString("0.#", CultureInfo.InvariantCulture);
        return whole == 1 ? "1 " + unit : text + " " + unit + "s";
    }
}
