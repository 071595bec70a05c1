using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>The stadium's advertising boards; the director generation names the texture they show.</summary>
public class AdBoardTextureSwap : Component
{
    public MeshRenderer[] AdBoards = [];
    public MeshRenderer[] ScrollingAdBoards = [];

    public string? TextureName { get; private set; }

    /// <summary>Puts the named texture on every board; an empty name, or one that does not load, leaves them as they are.</summary>
    public void SetAdBoardTexture(string? textureName)
    {
        if (string.IsNullOrEmpty(textureName)) return;
        TextureName = textureName;
        if (Resources.Load<Texture2D>(textureName) is not { } texture) return;
        foreach (var board in AdBoards)
            if (board.IsAlive() && board.SharedMaterial != null) board.SharedMaterial.MainTexture = texture;
        foreach (var board in ScrollingAdBoards)
            if (board.IsAlive() && board.SharedMaterial != null) board.SharedMaterial.MainTexture = texture;
    }
}
