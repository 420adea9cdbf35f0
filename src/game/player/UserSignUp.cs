/*
 * Gives a sign-up form its feedback: an error line under the fields and a success pop-up. Error
 * texts from the account service are matched by fragments of their English wording, and each
 * fragment leads to a term set on this component. Terms are translated only when shown, so they
 * follow the interface language of that moment.
 */
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Text;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>
/// The parent's sign-up form: checks the typed e-mail address and turns the account service's error texts into
/// translated messages. The address itself is never logged or sent anywhere from here.
/// </summary>
public class UserSignUp : Component
{
    public UiInputField? userName;
    public UiInputField? userEmail;
    public UiDropdown? userGrade;
    public TextLabel? errorMessage;

    /// <summary>
    /// These strings are translation terms, not finished text; a term the table lacks is displayed
    /// as it stands.
    /// </summary>
    public string errorEmptyMail = "";
    public string errorExistingMail = "";
    public string errorEmptyPassword = "";
    public string errorWrongEmailFormat = "";
    public string errorWrongPasswordFormat = "";
    public string errorNoPasswordMach = "";
    public string errorInputMassage = "";
    public string successHeaderText = "";
    public string successBodyText = "";
    public Sprite? successIcon;

    // Tried in this order; a later match overwrites an earlier one.
    private (string piece, Func<UserSignUp, string> term)[] ErrorTerms =>
    [
        ("An email address must be provided", f => f.errorEmptyMail),
        ("A password must be provided", f => f.errorEmptyPassword),
        ("There is no user record corresponding to this identifier", f => f.errorInputMassage),
        ("The password is invalid or the user does not have a password", f => f.errorInputMassage),
        ("The email address is badly formatted", f => f.errorWrongEmailFormat),
        ("The given password is invalid", f => f.errorWrongPasswordFormat),
        ("The email address is already in use by another account", f => f.errorExistingMail),
    ];

    public void SignUpUser()
    {
        // A well-formed address leaves the error label untouched, so an earlier message stays
        // visible.
        if (EmailValidator.IsEmail(userEmail?.Text)) return;
        Show(errorWrongEmailFormat);
    }

    public void HandleFireBaseException(string error)
    {
        LoggerHelper.LogMessage("ex:" + error);
        // A fragment may sit anywhere in the error but must match in case: "Error: The given
        // password is invalid." selects errorWrongPasswordFormat. An error that matches no
        // fragment is only logged, and the label keeps its text.
        foreach (var (piece, term) in ErrorTerms)
            if (error.Contains(piece, StringComparison.Ordinal)) Show(term(this));
    }

    public void ShowSuccessUI()
    {
        LoggerHelper.LogMessage(successBodyText + ">>" + LocalizationManager.GetTranslation(successBodyText));
        // Without a message pop-up the success is only logged. The header, body and icon are each
        // optional, and all are filled before the pop-up opens.
        if (UIHelper.Instance?.messageUI is not { } popUp) return;
        if (popUp.headerText is { } header) header.text = LocalizationManager.GetTranslation(successHeaderText);
        if (popUp.bodyText is { } body) body.text = LocalizationManager.GetTranslation(successBodyText);
        if (popUp.icon is { } icon) icon.sprite = successIcon;
        popUp.ShowPopUp();
    }

    private void Show(string term)
    {
        if (errorMessage is not null) errorMessage.text = LocalizationManager.GetTranslation(term);
    }
}
