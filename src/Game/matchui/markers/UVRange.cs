namespace DerirIvav;

/// <summary>A horizontal span of a texture in pixels, which may be used mirrored.</summary>
public class UVRange
{
    public float StartPixel;
    public float EndPixel;
    public bool AllowMirror;
}
