/*
 * Supplies the product name as a constant, usable in constant expressions.
 */
namespace Gainline.Engine;

public static class EngineInfo
{
    public const string ProductName = "Gainline";
}
