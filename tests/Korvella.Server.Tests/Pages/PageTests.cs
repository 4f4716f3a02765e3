/*
 * Drives the server's pages in one Chromium session that the class fixture starts and the tests
 * share, along with its server and cookie jar. Each test therefore begins with Fresh, which skips
 * when the browser is missing and otherwise signs out whoever was left over, and then makes
 * accounts under unique addresses. Go and Fill act at once on the current page, while Text and
 * Element poll, so a test waits on an element of the next page after a click before it does more.
 * A second party comes in through SocialMember over HTTP, or through DriverBrowser, which lends
 * the same Chromium to the SDK's sign-in.
 */
using Korvella.Platform.Social;
using Korvella.Server.Tests.Hosting;
using OpenQA.Selenium;

namespace Korvella.Server.Tests.Pages;

/// <summary>The server's pages in a real browser: sign-up, sign-in, friends, app requests, reset, authorize.</summary>
public sealed class PageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    /// <summary>
    /// Null when the binaries are missing, as is the fixture's server, so a test must not touch
    /// either before Fresh has had its chance to skip.
    /// </summary>
    private IWebDriver Driver => fixture.Driver;

    private Uri Server => fixture.Server.BaseAddress;

    private void Fresh()
    {
        Skip.IfNot(BrowserFixture.Available, "chromium and chromedriver are not installed");
        // WebDriver deletes only the cookies that the current page can see, so the browser has to
        // be on the server's site before the next line.
        Driver.Navigate().GoToUrl(new Uri(Server, "social"));
        Driver.Manage().Cookies.DeleteAllCookies();
    }

    private void Go(string path) => Driver.Navigate().GoToUrl(new Uri(Server, path));

    /// <summary>
    /// Does not wait: the field must already be on the page. SendKeys appends, so the clearing
    /// keeps a value from an earlier attempt out of the new one.
    /// </summary>
    private void Fill(string id, string text)
    {
        var field = Driver.FindElement(By.Id(id));
        field.Clear();
        field.SendKeys(text);
    }

    /// <summary>The text of an element, waited for: a click on a submit button returns before the next page.</summary>
    private string Text(string id) => Element(By.Id(id)).Text;

    /// <summary>
    /// Looks every 50 ms for up to 10 seconds and returns the first match. An element of the old
    /// page that matches is returned at once, so wait for something that only the next page shows.
    /// </summary>
    private IWebElement Element(By by)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            // FindElements gives an empty list where FindElement would throw, which lets the loop
            // go on.
            var found = Driver.FindElements(by);
            if (found.Count > 0)
                return found[0];
            if (DateTime.UtcNow > until)
                return Driver.FindElement(by); // throws with the driver's own message
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Leaves the browser signed in as the new member and returns the id shown on the home page.
    /// The check on the name also waits for that page, so the id is not looked for on the form.
    /// </summary>
    private string SignUp(string name, string email)
    {
        Go("social/signup");
        Fill("name", name);
        Fill("email", email);
        Fill("password", "secret1");
        Driver.FindElement(By.Id("submit")).Click();
        Assert.Equal(name, Text("me"));
        return Text("my-id");
    }

    /// <summary>
    /// Returns after a refusal as well as a success; the caller checks which of the two it got.
    /// </summary>
    private void SignIn(string email, string password)
    {
        Go("social/signin");
        Fill("email", email);
        Fill("password", password);
        Driver.FindElement(By.Id("submit")).Click();
        // The next page says who is signed in, or why not; going on before it arrives would cut the sign-in off.
        Element(By.CssSelector("#me, #error"));
    }

    private static string NewEmail() => $"b{Guid.NewGuid():N}@example.org";

    [SkippableFact]
    public void Sign_up_then_sign_in_with_a_wrong_and_the_right_password()
    {
        Fresh();
        var email = NewEmail();
        SignUp("Page Person", email);
        Driver.FindElement(By.Id("signout")).Click();
        // Waiting for this text lets the sign-out finish before SignIn navigates away.
        Assert.Equal("Sign in", Text("signin"));

        SignIn(email, "wrong-one");
        Assert.Equal("Wrong e-mail address or password.", Text("error"));
        SignIn(email, "secret1");
        Assert.Equal("Page Person", Text("me"));
    }

    [SkippableFact]
    public void Friends_are_asked_accepted_and_listed_on_both_sides()
    {
        Fresh();
        var bobEmail = NewEmail();
        var bobId = SignUp("Bob Page", bobEmail);
        // Dropping the cookies takes the browser out of Bob's session, so the same window can
        // become Alice and, further down, Bob again.
        Driver.Manage().Cookies.DeleteAllCookies();
        SignUp("Alice Page", NewEmail());

        Go("social/friends");
        Fill("who", bobId);
        Driver.FindElement(By.Id("add")).Click();
        Assert.Equal("Friend request sent.", Text("said"));
        Assert.Contains("Bob Page", Text("outgoing"));

        Driver.Manage().Cookies.DeleteAllCookies();
        SignIn(bobEmail, "secret1");
        Go("social/friends");
        Assert.Contains("Alice Page", Text("incoming"));
        Element(By.CssSelector("#incoming button.accept")).Click();
        Assert.Equal("You are now friends.", Text("said"));
        Assert.Contains("Alice Page", Text("friends"));
        // This look-up does not wait; the two texts read above already made sure that the page
        // after the click has arrived.
        Assert.Empty(Driver.FindElement(By.Id("incoming")).FindElements(By.TagName("li")));
    }

    [SkippableFact]
    public async Task The_native_sign_in_runs_through_authorize_and_consent_to_the_loopback_redirect()
    {
        Fresh();
        var email = NewEmail();
        var id = SignUp("Browser Gamer", email);
        Driver.Manage().Cookies.DeleteAllCookies();
        var browser = new DriverBrowser(Driver);
        using var sdk = new SocialClient(new SocialClientOptions
        {
            BaseAddress = Server, Browser = browser, SignInTimeout = TimeSpan.FromSeconds(60),
        });
        // Not awaited here: the login can finish only after the clicks below, so awaiting it now
        // would block the test until the sign-in times out.
        var login = sdk.LogInWithReadPermissionsAsync(["public_profile", "email", "user_friends"]);
        await browser.Opened.Task.WaitAsync(TimeSpan.FromSeconds(30));

        // Not signed in yet: the authorize page sends the browser to sign in first, then back.
        Fill("email", email);
        Fill("password", "secret1");
        Driver.FindElement(By.Id("submit")).Click();
        Assert.Equal("Browser Gamer", Text("me"));
        // One list item for each of the three permissions asked for above.
        Assert.Equal(3, Driver.FindElement(By.Id("permissions")).FindElements(By.TagName("li")).Count);
        Driver.FindElement(By.Id("allow")).Click();

        // This wait and the one for Opened are shorter than the SDK's 60 seconds, so a stuck flow
        // fails here first.
        var result = await login.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(result.IsLoggedIn, result.Error);
        Assert.Equal(id, result.AccessToken!.UserId);
        Assert.StartsWith("http://127.0.0.1:", Driver.Url);
        Assert.Equal("You are signed in. You can close this tab and return to Korvella.", Text("result"));
    }

    [SkippableFact]
    public async Task App_requests_from_the_game_show_on_the_recipients_page()
    {
        Fresh();
        // The sender works over HTTP with a cookie jar of its own, which leaves the browser to the
        // recipient for the whole test.
        var sender = await SocialMember.SignUpAsync(Server, "Inviting Ines");
        var email = NewEmail();
        var id = SignUp("Invited Ivo", email);
        Go("social/friends");
        Fill("who", sender.Id);
        Driver.FindElement(By.Id("add")).Click();
        // The click returns before the next page: the request must be in before the sender accepts it.
        Assert.Equal("Friend request sent.", Text("said"));
        await sender.AddFriendByIdAsync(id);
        using var sdk = new SocialClient(new SocialClientOptions { BaseAddress = Server, Browser = sender });
        var signIn = await sdk.LogInWithReadPermissionsAsync(["public_profile", "user_friends"]);
        // The consent ran in a background task; awaiting it brings out an exception that would
        // otherwise go unseen.
        await sender.FlowsAsync();
        Assert.True(signIn.IsLoggedIn, signIn.Error);
        Assert.Null((await sdk.AppRequestAsync("Come play this great game!", [id])).Error);

        Go("social/requests");
        var row = Driver.FindElement(By.CssSelector("#requests li"));
        Assert.Equal("Inviting Ines", row.FindElement(By.ClassName("from")).Text);
        Assert.Equal("Come play this great game!", row.FindElement(By.ClassName("message")).Text);
        row.FindElement(By.ClassName("delete")).Click();
        Assert.Equal("No requests for you.", Text("none"));
    }

    [SkippableFact]
    public async Task The_reset_page_sets_a_new_password_once()
    {
        Fresh();
        using var http = fixture.Server.CreateClient();
        var api = new Api(http);
        var email = NewEmail();
        await api.RegisterAsync(email, "old-secret");
        await api.OkAsync("recovery", new { email });
        var link = Outbox.ResetLink(fixture.Server.DataDir, email);

        Driver.Navigate().GoToUrl(link);
        Fill("password", "new-secret");
        Fill("confirm", "other-secret");
        Driver.FindElement(By.Id("submit")).Click();
        Assert.Equal("The two passwords differ.", Text("error"));
        // The same link still has to work after the mismatch: a refused attempt must not use it
        // up.
        Fill("password", "new-secret");
        Fill("confirm", "new-secret");
        Driver.FindElement(By.Id("submit")).Click();
        Assert.Equal("Your new password is set. Log in with it in Korvella.", Text("done"));

        Driver.Navigate().GoToUrl(link);
        Assert.Contains("already used or has expired", Text("error"));
        // The password from the one accepted attempt must also work for the game's own login.
        await api.OkAsync("login/email", new { email, password = "new-secret" });
    }

    /// <summary>The system browser as the game sees it, played by the test's chromium.</summary>
    private sealed class DriverBrowser(IWebDriver driver) : ISystemBrowser
    {
        /// <summary>
        /// Without this option the waiting test could resume inside TrySetResult, on the SDK's
        /// thread, and hold up Open's return.
        /// </summary>
        public TaskCompletionSource Opened { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Signals only after GoToUrl has returned, so the test finds the page loaded. If
        /// navigation throws, Opened stays incomplete and the test's 30-second wait ends it.
        /// </summary>
        public bool Open(Uri address)
        {
            driver.Navigate().GoToUrl(address);
            Opened.TrySetResult();
            return true;
        }
    }
}
