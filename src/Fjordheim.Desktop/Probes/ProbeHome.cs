using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;

using Fjordheim.UI;

namespace Fjordheim.Desktop.Probes;

/// <summary>The demo ground with a red portal and the game screen: a stand-in home for the popup probes.</summary>
public static class ProbeHome
{
    public static void build(Scene scene)
    {
        GameManager.onHomeSceneLoaded();
        DemoSceneBuilder.build(scene);
        GameSceneBuilders.portal("RedPortal", PortalGateType.Red, GameSceneBuilders.RED_PORTAL_POSITION, Color.FromBytes(210, 50, 40));
        GameScreen.build(Fjordheim.Engine.Core.Runtime.Current);
    }
}
