using Borvi.Engine.Text;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>A pop-up that shows a heading, a body text and an icon filled in by its caller.</summary>
public class MessagePopUp : PopUpUIManager
{
    public TextLabel? headerText;
    public TextLabel? bodyText;
    public UiImage? icon;
}
