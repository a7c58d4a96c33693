namespace Game.PublisherSdk.UI.Screens;

/// <summary>A modal dialog as the launcher wires it.</summary>
public interface IZunModalUI
{
    void SetModalData(ZunModalData modalData);
}
