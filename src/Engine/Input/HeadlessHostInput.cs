namespace Gainline.Engine;

public sealed partial class HeadlessHost
{
    /// <summary>The scripted input this host's frames read (see <see cref="ScriptedInput"/>).</summary>
    public ScriptedInput Input { get; private set; } = null!;

    partial void OnCreated()
    {
        Input = new ScriptedInput();
        Gainline.Engine.Input.Source = Input;
    }
}
