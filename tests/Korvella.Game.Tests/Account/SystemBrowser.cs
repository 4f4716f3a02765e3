using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Korvella.Game.Tests.Account;

/// <summary>
/// The player's system browser: headless Debian chromium driven by its chromedriver, both from the
/// system (nothing is downloaded). Without them the social sign-in tests skip. <c>KORVELLA_CHROMIUM</c> and
/// <c>KORVELLA_CHROMEDRIVER</c> point elsewhere when the binaries live somewhere else.
/// </summary>
public sealed class SystemBrowser : IDisposable
{
    private readonly ChromeDriver? _driver;

    public SystemBrowser()
    {
        if (!Available)
            return;
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(ChromeDriverPath)!,
            Path.GetFileName(ChromeDriverPath));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        var options = new ChromeOptions { BinaryLocation = Chromium };
        options.AddArguments("--headless=new", "--disable-gpu", "--disable-dev-shm-usage", "--window-size=1000,900",
            "--no-first-run", "--disable-extensions");
        // Chromium's sandbox cannot start as root (CI runs as root); everywhere else it stays on.
        if (Environment.UserName == "root")
            options.AddArgument("--no-sandbox");
        _driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
        _driver.Manage().Timeouts().PageLoad = TimeSpan.FromSeconds(30);
    }

    public static string Chromium => Environment.GetEnvironmentVariable("KORVELLA_CHROMIUM") ?? "/usr/bin/chromium";

    public static string ChromeDriverPath =>
        Environment.GetEnvironmentVariable("KORVELLA_CHROMEDRIVER") ?? "/usr/bin/chromedriver";

    public static bool Available => File.Exists(Chromium) && File.Exists(ChromeDriverPath);

    public IWebDriver Driver => _driver ?? throw new InvalidOperationException("No browser on this machine.");

    public void Go(Uri address) => Driver.Navigate().GoToUrl(address);

    /// <summary>Forgets every sign-in of the social network's pages.</summary>
    public void Forget(Uri server)
    {
        Go(new Uri(server, "social"));
        Driver.Manage().Cookies.DeleteAllCookies();
    }

    public void Fill(string id, string text)
    {
        var field = Element(By.Id(id));
        field.Clear();
        field.SendKeys(text);
    }

    public void Click(string id) => Element(By.Id(id)).Click();

    /// <summary>The text of an element, waited for: a click on a submit button returns before the next page.</summary>
    public string Text(string id) => Element(By.Id(id)).Text;

    public IWebElement Element(By by)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (true)
        {
            var found = Driver.FindElements(by);
            if (found.Count > 0)
                return found[0];
            if (DateTime.UtcNow > until)
                return Driver.FindElement(by); // throws with the driver's own message
            Thread.Sleep(50);
        }
    }

    /// <summary>A new member of the social network, signed up on its page and signed out again.</summary>
    public (string Id, string Email) SignUp(Uri server, string name)
    {
        Forget(server);
        var email = $"g{Guid.NewGuid():N}@example.org";
        Go(new Uri(server, "social/signup"));
        Fill("name", name);
        Fill("email", email);
        Fill("password", "secret1");
        Click("submit");
        Assert.Equal(name, Text("me"));
        var id = Text("my-id");
        Driver.Manage().Cookies.DeleteAllCookies();
        return (id, email);
    }

    /// <summary>Signs in on the network's own page (after forgetting any other sign-in).</summary>
    public void SignIn(Uri server, string email)
    {
        Forget(server);
        Go(new Uri(server, "social/signin"));
        Fill("email", email);
        Fill("password", "secret1");
        Click("submit");
        Element(By.Id("me"));
    }

    /// <summary>Two members become friends on the network: one asks on the friends page, the other accepts.</summary>
    public void Befriend(Uri server, string askerEmail, string otherId, string otherEmail)
    {
        SignIn(server, askerEmail);
        Go(new Uri(server, "social/friends"));
        Fill("who", otherId);
        Click("add");
        Assert.Equal("Friend request sent.", Text("said"));
        SignIn(server, otherEmail);
        Go(new Uri(server, "social/friends"));
        Element(By.CssSelector("#incoming button.accept")).Click();
        Assert.Equal("You are now friends.", Text("said"));
        Driver.Manage().Cookies.DeleteAllCookies();
    }

    public void Dispose()
    {
        _driver?.Quit();
        _driver?.Dispose();
    }
}
