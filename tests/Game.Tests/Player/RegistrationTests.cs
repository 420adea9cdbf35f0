/*
 * Runs guest registration, the age screen and the sign-up form, using a real server where stored
 * data matters. The EmbeddedServer is a class fixture shared by the tests here, so user counts are
 * compared with a value taken at the start. Game() builds a fixture whose client settings point to
 * that server, and Register adds the AuthenticationManager and steps the engine until a user
 * identifier exists. Requests complete while frames are stepped, so server results are awaited
 * with StepUntil before they are asserted. Tests of the form and of the picture effects use a
 * plain StateFixture.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Text;
using Borvi.Engine.UI;
using BorviGame.Tests.Net;
using BorviGame.Tests.State;
using REST;

namespace BorviGame.Tests.Player;

/// <summary>Registration, the age screen and the sign-up form against the real content server.</summary>
public sealed class RegistrationTests(EmbeddedServer server) : IClassFixture<EmbeddedServer>
{
    private StateFixture Game() => new(engine => ClientSettings.Use(engine, server.Client));

    /// <summary>
    /// Returns the identifier of the currently selected profile. Registration is asynchronous, so
    /// the identifier is null until enough steps have passed.
    /// </summary>
    private static string Register(StateFixture f)
    {
        f.Add<AuthenticationManager>();
        f.StepUntil(() => AuthenticationManager.GetUserID() is not null);
        return AuthenticationManager.GetUserID()!;
    }

    [Fact]
    public void EachChildOnTheDeviceIsRegisteredOnceAsAGuestAndKeepsItsIdentifier()
    {
        // Other tests add users to the same server, so only the difference counts: two children
        // give before + 2, and the restart in between must add none.
        var before = server.UserCount();
        using var f = Game();
        var first = Register(f);

        var stored = server.User(first)!;
        Assert.Equal(("guest", "?", f.Engine.DeviceId, HostPlatforms.Current.ToString(), "Hebrew"),
            (stored.Profile.Name, stored.Profile.Grade, stored.Profile.DeviceId, stored.Profile.DevicePlatform, stored.Profile.AppLanguage));

        f.Restart();
        f.Add<AuthenticationManager>();
        // After a restart the identifier comes from storage: the log line and the value are
        // checked without stepping, so no server reply is awaited.
        Assert.Contains("current user:" + first, f.Lines);
        Assert.Equal(first, AuthenticationManager.GetUserID());

        f.Restart();
        // A new profile on the same device has no identifier yet, so it registers as a second user
        // with the same DeviceId.
        f.Engine.Profiles.Select(f.Engine.Profiles.Create());
        var second = Register(f);
        Assert.NotEqual(first, second);
        Assert.Equal(f.Engine.DeviceId, server.User(second)!.Profile.DeviceId);

        // Selecting the first profile again brings back its identifier with no new registration,
        // so identifiers belong to the profile and not to the device.
        f.Engine.Profiles.Select("profile-1");
        Assert.Equal(first, AuthenticationManager.GetUserID());
        Assert.Equal(before + 2, server.UserCount());
    }

    [Fact]
    public void AFailedRegistrationStoresNothingAndTheNextStartRegisters()
    {
        using var unreachable = new StateFixture(e => ClientSettings.Use(e, ClientSettings.FromServerUrl("https://127.0.0.1:1", "token")));
        unreachable.Add<AuthenticationManager>();
        // The failure arrives some steps later, so the test waits for its log line before checking
        // that the identifier is still null.
        unreachable.StepUntil(() => unreachable.Lines.Any(l => l.StartsWith("Error while registering user:" + Environment.NewLine, StringComparison.Ordinal)));
        Assert.Contains("server: was not able to create user profile. stopping.", unreachable.Lines);
        Assert.Null(AuthenticationManager.GetUserID());
    }

    /// <summary>
    /// Builds the age screen in code: four picture buttons, a radio group over them, a tracker
    /// mapping pictures to ages, and the AgeScreen that opens nextScene.
    /// </summary>
    private sealed class AgeScreenScene
    {
        public readonly List<UiButton> Buttons = new();
        public readonly AgeAnalythicsTracker Tracker;
        public readonly ImageRadioGroup Group;

        public AgeScreenScene(string nextScene)
        {
            var group = new GameObject("Ages");
            // The group stays inactive until its components have their fields and references, and
            // is activated as the last step. Activating it earlier could let a component start
            // with targets or ageMap unset.
            group.SetActive(false);
            Group = group.AddComponent<ImageRadioGroup>();
            Group.selectedScale = new Vector3(0.7f);
            Group.desaturationColor = new Color(0.5f, 0.5f, 0.5f);
            for (var i = 0; i < 4; i++)
            {
                var picture = new GameObject("age " + i);
                picture.AddComponent<UiImage>();
                Buttons.Add(picture.AddComponent<UiButton>());
            }
            Group.targets = Buttons;
            Tracker = group.AddComponent<AgeAnalythicsTracker>();
            Tracker.targetRadioGroup = Group;
            // The fourth picture stands for no age.
            Tracker.ageMap = [.. new[] { AgeValue.age5, AgeValue.age6, AgeValue.age8_plus }.Select((age, i) => new AgeButtonValuePair { Target = Buttons[i].GameObject, Age = age })];
            group.AddComponent(new AgeScreen { nextScene = nextScene, ageTracker = Tracker });
            group.SetActive(true);
        }
    }

    [Fact]
    public void ChoosingAnAgeStoresItWithTheContentLanguageForThatUserAndOpensTheNextSceneAtOnce()
    {
        using var f = Game();
        // Supplies the "Menu" scene from code and records what is loaded, so no scene file is
        // needed.
        var scenes = new CodeScenes("Menu");
        f.Engine.Scenes.Source = scenes;
        var id = Register(f);
        f.Add<LocalizationManager>().ContentLanguage = LanguageKey.English;
        var screen = new AgeScreenScene("Menu");
        var chosen = new List<AgeValue>();
        screen.Tracker.AddListener(chosen.Add);

        // A picture without an age leaves AgeValue at age5 and notifies nobody, so listeners
        // cannot take that value for a choice.
        screen.Buttons[3].Click();
        Assert.Equal(AgeValue.age5, screen.Tracker.AgeValue);
        Assert.Empty(chosen);

        screen.Buttons[1].Click();
        f.Frames();
        Assert.Equal([AgeValue.age6], chosen);
        // The scene is checked before the wait for the server, as opening it must not depend on
        // the stored age coming back.
        Assert.Equal(["Menu"], scenes.Loaded);
        f.StepUntil(() => server.User(id)!.Age is not null);
        Assert.Equal(("age6", "English"), (server.User(id)!.Age, server.User(id)!.ProfileLanguage));
    }

    [Fact]
    public void TheAgeScreenRegistersTheChildAndAPressStoresTheAgeAndOpensTheLevelSelection()
    {
        using var f = Game();
        // Loads the real scene, which must bring its own AuthenticationManager, as the test adds
        // none.
        f.Engine.Scenes.LoadSceneNow("age_select");
        f.StepUntil(() => AuthenticationManager.GetUserID() is not null);
        var id = AuthenticationManager.GetUserID()!;

        GameObject.Find("Age 8+")!.GetComponent<UiButton>()!.Click();
        // Storing the age and opening the scene can finish in either order, so the wait covers
        // both.
        f.StepUntil(() => server.User(id)!.Age is not null && f.Engine.Scenes.ActiveScene.Name == "level_select");
        Assert.Equal(("age8_plus", "Hebrew"), (server.User(id)!.Age, server.User(id)!.ProfileLanguage));
    }

    [Fact]
    public void ThePressedPictureStaysFullSizeAndColourWhileTheOthersShrinkAndDim()
    {
        using var f = new StateFixture();
        var screen = new AgeScreenScene("");
        var pressed = new List<GameObject>();
        screen.Group.AddListener(pressed.Add);

        screen.Buttons[2].Click();
        Assert.Equal([screen.Buttons[2].GameObject], pressed);
        // Long enough for the transition to end: the assertions compare exact final values, so a
        // shorter step could catch scale or colour halfway.
        f.Engine.StepSeconds(1.6f);
        foreach (var (button, i) in screen.Buttons.Select((b, i) => (b, i)))
        {
            var (scale, colour) = i == 2 ? (Vector3.One, Color.White) : (new Vector3(0.7f), new Color(0.5f, 0.5f, 0.5f));
            Assert.Equal(scale, button.Transform.LocalScale);
            Assert.Equal(colour, button.GetComponent<UiImage>()!.color);
        }
    }

    [Theory]
    [InlineData("dana@example.co", true)]
    [InlineData("dana.levi@school.example.org", true)]
    [InlineData("d@10.0.255.1", true)]
    [InlineData("dana@localhost", false)]
    [InlineData("dana@10.0.256.1.x", false)]
    [InlineData("@example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void AnAddressIsADottedDomainOrADottedQuadAfterTheAt(string? text, bool isEmail) =>
        Assert.Equal(isEmail, EmailValidator.IsEmail(text));

    [Fact]
    public void AnOverlongTypedTextIsRefused()
    {
        Assert.False(EmailValidator.IsEmail(string.Concat(Enumerable.Repeat("a.", 100_000)) + "@x"));
        Assert.False(EmailValidator.IsEmail(new string('a', 250) + "@example.com"));
    }

    /// <summary>
    /// The fourth row holds two known sentences, and the password message replaces the address one
    /// because it is matched later. The last row lacks the capital T and the final period, so it
    /// matches nothing and the label keeps its text.
    /// </summary>
    [Theory]
    [InlineData("An email address must be provided.", "SignUp/EmptyMail")]
    [InlineData("A password must be provided.", "SignUp/EmptyPassword")]
    [InlineData("There is no user record corresponding to this identifier. The user may have been deleted.", "SignUp/WrongInput")]
    [InlineData("The email address is badly formatted. The given password is invalid.", "SignUp/WrongPasswordFormat")]
    [InlineData("The email address is already in use by another account.", "SignUp/ExistingMail")]
    [InlineData("the email address is badly formatted", null)]
    public void AccountServiceErrorsBecomeTranslatedMessagesTheLastMatchWinning(string error, string? term)
    {
        using var f = new StateFixture();
        f.Add<LocalizationManager>().UiLanguage = LanguageKey.English;
        var form = SignUpForm();
        form.HandleFireBaseException(error);
        Assert.Equal(term is null ? "unchanged" : f.Engine.Localization.GetTranslation(term), form.errorMessage!.text);
        // The raw error is logged in each case, even when no translated message is found for it.
        Assert.Contains("ex:" + error, f.Lines);
    }

    [Fact]
    public void SigningUpWithAMalformedAddressShowsTheFormatMessageAndAValidOneShowsNothing()
    {
        using var f = new StateFixture();
        f.Add<LocalizationManager>().UiLanguage = LanguageKey.Russian;
        var form = SignUpForm();
        // The valid address goes first, while the label still reads "unchanged"; after the
        // malformed one, an untouched label could no longer be told apart.
        form.userEmail!.Text = "dana@example.co";
        form.SignUpUser();
        Assert.Equal("unchanged", form.errorMessage!.text);
        form.userEmail.Text = "dana at example";
        form.SignUpUser();
        Assert.Equal("Неверный адрес электронной почты", form.errorMessage.text);
        // Both addresses contain "dana", so this keeps what the user typed out of the log.
        Assert.DoesNotContain(f.Lines, l => l.Contains("dana", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a form with only the mail field, the error label and the message terms. The label
    /// starts as "unchanged" so tests can tell whether the form wrote to it. The error fields hold
    /// translation terms, not finished text, so a LocalizationManager with the wanted language is
    /// added first.
    /// </summary>
    private static UserSignUp SignUpForm()
    {
        var form = new GameObject("Sign up");
        return (UserSignUp)form.AddComponent(new UserSignUp
        {
            userEmail = new GameObject("mail").AddComponent<UiInputField>(),
            errorMessage = (TextLabel)new GameObject("error").AddComponent(new UiLabel { text = "unchanged" }),
            errorEmptyMail = "SignUp/EmptyMail",
            errorExistingMail = "SignUp/ExistingMail",
            errorEmptyPassword = "SignUp/EmptyPassword",
            errorWrongEmailFormat = "SignUp/WrongEmailFormat",
            errorWrongPasswordFormat = "SignUp/WrongPasswordFormat",
            errorInputMassage = "SignUp/WrongInput",
        });
    }
}
