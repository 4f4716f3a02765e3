namespace Korvella.Server.Storage;

/// <summary>Registers the data layer and brings the schema up to date before the host serves.</summary>
public static class StorageExtensions
{
    public static WebApplicationBuilder AddKorvellaStorage(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<DataFolder>();
        builder.Services.AddSingleton<Database>();
        builder.Services.AddSingleton<Migrator>();
        builder.Services.AddSingleton<ExpiredRowSweeper>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ExpiredRowSweeper>());
        builder.Services.AddHealthChecks().AddCheck<StorageHealthCheck>("storage");
        return builder;
    }

    /// <summary>Creates the data folder and runs the migrations; the host fails to start if that fails.</summary>
    public static WebApplication MigrateStorage(this WebApplication app)
    {
        app.Services.GetRequiredService<DataFolder>().Ensure();
        var database = app.Services.GetRequiredService<Database>();
        app.Services.GetRequiredService<Migrator>().MigrateAsync(SchemaMigrations.All).GetAwaiter().GetResult();
        app.Logger.LogInformation("Storage: {Database}", database.Description);
        app.Lifetime.ApplicationStopped.Register(database.ReleasePool);
        return app;
    }
}
