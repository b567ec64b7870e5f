using System.Text;
using Microsoft.Playwright;

namespace Ombrel.Tests.Box;

/// <summary>The race dashboard in a real browser: Debian's chromium driven by Playwright, no browser download.</summary>
[Collection(LongBoxCollection.Name)]
public sealed class DashboardBrowserTests(BoxFixture box)
{
    private const string Chromium = "/usr/bin/chromium";

    [SkippableFact]
    public async Task A_team_appears_on_the_open_dashboard_after_its_upload()
    {
        Skip.IfNot(File.Exists(Chromium), "needs chromium (apt-get install chromium)");
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = Chromium, Args = ["--no-sandbox"] });
        var page = await browser.NewPageAsync(new() { Locale = "fr-FR", ViewportSize = new() { Width = 1280, Height = 720 } });
        var violations = new List<string>();
        page.Console += (_, message) =>
        {
            if (message.Text.Contains("Content Security Policy", StringComparison.Ordinal))
            {
                violations.Add(message.Text);
            }
        };

        var course = "board-" + Guid.NewGuid().ToString("N")[..6];
        await page.GotoAsync(box.Url("/jeu/index.html").ToString());
        Assert.Equal("Jeu de piste en direct", await Steady(() => page.InnerTextAsync("h1")));
        Assert.DoesNotContain(course, await Steady(() => page.InnerTextAsync("main")), StringComparison.Ordinal);

        await Upload(course, "Les Hiboux <b>&</b>", "1;0;1;", "2300");
        await page.WaitForSelectorAsync("h2:has-text('" + course + "')", new() { Timeout = 15_000 });
        var row = page.Locator("section", new() { HasText = course }).Locator("tbody tr").First;
        var cells = await Steady(() => row.Locator("td").AllInnerTextsAsync());
        Assert.Equal("Les Hiboux <b>&</b>", cells[0]);
        Assert.Equal(["3", "2300"], cells.Skip(1).Take(2));
        Assert.EndsWith(" s", cells[3], StringComparison.Ordinal);

        // The page's own style block passes the policy: the projector's dark background is drawn.
        Assert.Equal("rgb(15, 27, 51)", await Steady(() => page.EvalOnSelectorAsync<string>("body", "b => getComputedStyle(b).backgroundColor")));
        Assert.Empty(violations);
        // Kept beside the tests, to look at.
        await page.ScreenshotAsync(new() { Path = Path.Combine(AppContext.BaseDirectory, "captures", "dashboard.png") });
    }

    private async Task Upload(string course, string team, string scores, string points)
    {
        var payload = course + "|" + scores + "|B;C;D;|" + points + "|" + team + "|" + string.Concat(scores.Where(c => c == ';').Select(_ => "9;")) + "|C2";
        var url = "/jeudonneslive/jeu.php?qrcode=" + B64(payload) + "&id=" + course + "&equipe=" + B64(team);
        using var response = await box.Client.GetAsync(box.Url(url));
        response.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// A read of the page, again when the page reloaded under it: the dashboard refreshes itself every second here,
    /// and a read that meets the reload loses its context.
    /// </summary>
    private static async Task<T> Steady<T>(Func<Task<T>> read)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await read();
            }
            catch (PlaywrightException) when (attempt < 5)
            {
                await Task.Delay(200);
            }
        }
    }

    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
}
