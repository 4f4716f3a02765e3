using Korvella.Engine;

namespace Korvella.Game.Core;

/// <summary>The app's online session while one lives: none before login, after logout or offline only.</summary>
public sealed class ActiveSession
{
    public static ActiveSession Current => Of(App.RequireCurrent);

    public static ActiveSession Of(App app) => app.Single<ActiveSession>();

    public IMatchSession? Manager { get; set; }
}
