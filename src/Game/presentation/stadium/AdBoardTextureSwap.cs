using Gainline.Engine;

namespace DerirIvav;

/// <summary>The stadium's advertising boards; the director generation names the texture they show.</summary>
public class AdBoardTextureSwap : Component
{
    public string? TextureName { get; private set; }

    public void SetAdBoardTexture(string? textureName) => TextureName = textureName;
}
