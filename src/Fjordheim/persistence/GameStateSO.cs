namespace Fjordheim.Persistence;

/// <summary>A field-less record handed to the text localization. It is never saved.</summary>
public class GameStateSO : BaseDataObject
{
    public override void reset() { }
}
