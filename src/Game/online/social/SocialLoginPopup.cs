using Gainline.Engine;

namespace DerirIvav;

/// <summary>The social login offer on the hub: its buttons are a <see cref="FacebookLogin"/>'s login from the popup and close.</summary>
public sealed class SocialLoginPopup : Component
{
    public const string kLayout = "ui/frontend/social-login";
    public const string kLogIn = "Panel/LogIn";
    public const string kNotNow = "Panel/NotNow";

    public FacebookLogin? Login;

    protected override void Awake() => Login ??= GameObject.GetComponent<FacebookLogin>() ?? GameObject.AddComponent<FacebookLogin>();
}
