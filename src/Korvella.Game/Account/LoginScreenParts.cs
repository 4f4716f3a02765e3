using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Account;

/// <summary>What <see cref="LoginSplashScreen.Build"/> made for the login controller: its pages, buttons and dialogs.</summary>
public sealed record LoginScreenParts(
    Node Splash,
    Node LoginPage,
    Node Loading,
    Button Guest,
    Button Social,
    EmailLoginParts EmailLogin,
    RegisterParts Register,
    ResetParts Reset);

/// <summary>The e-mail login dialog: its fields and the wrong-login notice.</summary>
public sealed record EmailLoginParts(Node Dialog, InputField Email, InputField Password, Node Error);

/// <summary>The registration dialog: its fields and the line that says what was refused.</summary>
public sealed record RegisterParts(Node Dialog, InputField Email, InputField Password, InputField Nickname, Text Error);

/// <summary>The password-reset dialog: its field and the line with the answer.</summary>
public sealed record ResetParts(Node Dialog, InputField Email, Text Result);
