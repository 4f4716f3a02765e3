using Korvella.Engine;

namespace Korvella.Game.Online;

/// <summary>Where the login of this run stands, as the login page and the session see it.</summary>
public sealed class LoginState
{
    public static LoginState Current => Of(App.RequireCurrent);

    public static LoginState Of(App app) => app.Single<LoginState>();

    /// <summary>The automatic login of the stored login kind ran in this run.</summary>
    public bool AutoLoginRan { get; set; }

    /// <summary>The current social sign-in links the logged-in account instead of logging in.</summary>
    public bool LinkingSocialAccount { get; set; }
}
