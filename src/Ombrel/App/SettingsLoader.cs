/*
 * Merges the configuration sources key by key and binds the resulting "Ombrel" section onto a
 * fresh AppSettings.
 */
using Microsoft.Extensions.Configuration;

namespace Ombrel.App;

/// <summary>Settings from appsettings.json beside the app, OMBREL_ environment variables, then the command line.</summary>
public static class SettingsLoader
{
    public static AppSettings Load(LaunchOptions options, string baseFolder)
    {
        var overrides = new Dictionary<string, string?>();
        void Put(string key, string? value)
        {
            // An option left null or empty adds no key, so it cannot mask a value from the file or
            // environment.
            if (!string.IsNullOrEmpty(value))
            {
                overrides["Ombrel:" + key] = value;
            }
        }

        Put(nameof(AppSettings.AuthoringServer), options.AuthoringServer);
        Put(nameof(AppSettings.MainSite), options.MainSite);
        Put(nameof(AppSettings.Camera), options.Camera);
        Put(nameof(AppSettings.Language), options.Language);

        // Later sources win, so this order sets precedence. The prefix is stripped and "__"
        // becomes ":", so OMBREL_Ombrel__Language is read as Ombrel:Language.
        var config = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(baseFolder, "appsettings.json"), optional: true)
            .AddEnvironmentVariables("OMBREL_")
            .AddInMemoryCollection(overrides)
            .Build();
        var settings = new AppSettings();
        // Properties without a matching key keep the values AppSettings starts with.
        config.GetSection("Ombrel").Bind(settings);
        return settings;
    }
}
