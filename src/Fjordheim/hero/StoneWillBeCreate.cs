using Fjordheim.Engine.Scenes;

namespace Fjordheim.Hero;

/// <summary>Marks where a broken rock will grow back; <see cref="createAStone"/> puts the intact rock there.</summary>
public sealed class StoneWillBeCreate : Component
{
    /// <summary>The intact mine block that grows back.</summary>
    public Template? _mineBlock;

    private bool _done;

    public void createAStone()
    {
        if (_done) return;
        _done = true;
        if (_mineBlock is not null)
        {
            var block = SceneObject.Instantiate(_mineBlock, Node.Position, Node.Rotation);
            block.Node.LocalScale = Node.LossyScale;
        }
        SceneObject.Destroy(Object);
    }
}
