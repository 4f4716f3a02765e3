using Korvella.Server.Tests.Hosting;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Korvella.Server.Tests.Pages;

/// <summary>
/// A server and headless Debian chromium driven by its chromedriver, both from the system (nothing is
/// downloaded). Without them the page tests skip. <c>KORVELLA_CHROMIUM</c> and <c>KORVELLA_CHROMEDRIVER</c>
/// point elsewhere when the binaries live somewhere else.
/// </summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    private ServerInstance? _server;
    private ChromeDriver? _driver;

    public static string Chromium => Environment.GetEnvironmentVariable("KORVELLA_CHROMIUM") ?? "/usr/bin/chromium";

    public static string ChromeDriverPath =>
        Environment.GetEnvironmentVariable("KORVELLA_CHROMEDRIVER") ?? "/usr/bin/chromedriver";

    public static bool Available => File.Exists(Chromium) && File.Exists(ChromeDriverPath);

    public ServerInstance Server => _server!;

    public IWebDriver Driver => _driver!;

    public async Task InitializeAsync()
    {
        if (!Available)
            return;
        _server = await ServerInstance.StartAsync();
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

    public async Task DisposeAsync()
    {
        _driver?.Quit();
        _driver?.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
    }
}
