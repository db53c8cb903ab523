using Fjordheim.Engine.Scenes;

namespace TovikLib;

public static partial class TovikExtensions
{
    /// <summary>The T component of the same object, added when there is none.</summary>
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.Object.GetComponent<T>() ?? component.Object.AddComponent<T>();

    /// <summary>A uniform float in [min, max].</summary>
    public static float random(float min, float max) => RandomExtensions.randomBetweenXY(min, max);
}
