using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Hero;

/// <summary>
/// Wires the hero's visual model to his logic before anything else of his
/// starts: the controller gets the model's animation controller, the stance
/// its anchors, the back stack its holder and sample stone, and the hero his
/// state machine.
/// </summary>
public sealed class PlayerBuilder : Component
{
    public BuildedPlayer? _buildedPlayer;
    private PlayerController? _playerController;

    public PlayerController? playerController => _playerController;

    protected override void OnCreate()
    {
        _playerController = GetComponent<PlayerController>();
        var model = _buildedPlayer;
        if (model is null)
        {
            Log.Error("[PlayerBuilder::Awake] The hero has no visual model.", this);
        }
        else
        {
            model._playerBuilder = this;
            if (_playerController is not null && model.animator is not null) _playerController.animator = model.animator;
            // The character base fades this one when the hero dies.
            if (_playerController is not null && model.meshRenderer is not null) _playerController.meshRenderer = model.meshRenderer;
            if (GetComponent<PlayerEquipment>() is { } equipment)
            {
                equipment.rightHandHolder = model.rightHandHolder;
                equipment.leftHandHolder = model.leftHandHolder;
                equipment.headHolder = model.headHolder;
                equipment.pickaxe = model.pickaxe;
                equipment.figure = model.figure;
            }
            if (GetComponent<BackStackController>() is { } stack)
            {
                stack.stackHolder = model.stackHolder;
                stack.sampleStone = model.sampleStone;
            }
        }
        if (GetComponent<PlayerFSM>() is null) Object.AddComponent<PlayerFSM>();
    }

    public void onAnimTriggerEvent(string eventName) => _playerController?.onAnimTriggerEvent(eventName);
}
