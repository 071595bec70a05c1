using System.Runtime.CompilerServices;

namespace Gainline.Engine.Tests.Animation;

/// <summary>
/// The shipped controllers name behaviour classes of the game (the player's actions), which the animator finds among
/// the loaded assemblies; a test run loads the game's assembly up front so that the asset tests see them.
/// </summary>
internal static class GameBehaviourTypes
{
    [ModuleInitializer]
    internal static void Load() => System.Reflection.Assembly.Load("Gainline.Game");
}
