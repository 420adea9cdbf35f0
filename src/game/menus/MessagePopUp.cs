namespace BorviGame;

/// <summary>A pop-up whose heading, body text and icon are filled in by its caller.</summary>
public class MessagePopUp : PopUpUIManager;
