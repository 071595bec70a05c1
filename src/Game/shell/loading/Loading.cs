using Gainline.Engine;

namespace DerirIvav;

/// <summary>A loading overlay with an optional "loading" line; scene objects call it.</summary>
public sealed class Loading : Component
{
    public GameObject? LoadingText;

    public void Show(bool loadingTextActive)
    {
        GameObject.SetActive(true);
        LoadingText?.SetActive(loadingTextActive);
    }

    public void Hide() => GameObject.SetActive(false);
}
