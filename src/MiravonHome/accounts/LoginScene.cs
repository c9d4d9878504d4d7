/*
 * Builds the whole sign-in scene in code. Register hands Build to the scene registry; Build lays
 * out the brand and the sign-in side, calls a private builder for each panel, and then connects
 * the components those builders leave behind. The parts are tied together by fields, by click
 * listeners, and by object names and child positions, so a renamed or reordered object can break a
 * lookup. Objects made later are drawn over their earlier siblings. Landscape positions are given
 * at creation, while the portrait ones are registered with one shared OrientationLayout.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// The "Login" scene, the first the program opens: the start panel that fades out, the code panel (six boxes and the
/// sign-in button) with its consent and after-update views under the login controller, the e-mail screen, the update
/// question, the start-up routing object "Patient", the content updater "TranslationUpdate" and the no-connection panel.
/// </summary>
public static class LoginScene
{
    public const string Name = "Login";

    /// <summary>
    /// Passes Build on as a delegate without running it, so no object of the scene exists until the
    /// registry calls it.
    /// </summary>
    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    /// <summary>
    /// Runs from top to bottom in an order that matters. The e-mail screen must exist before the
    /// routing looks for its ProcessLogin, the portrait layout before the settings panel registers
    /// with it, and the full set of panels before the start panel is laid over them.
    /// </summary>
    public static void Build(Scene scene)
    {
        // In a portrait window the brand stacks over the panels.
        var root = LoginLook.Root("LoginCanvas", portrait: true);
        // The accent is already dark enough for white text, which is why the brand side can set
        // its labels in plain white whatever the edition's main colour is.
        var accent = LoginLook.Accent();

        // The brand side: the edition's colour, the mark and the product name.
        var brand = LoginLook.Rect(root, "Brand", Vector2.Zero, new Vector2(0.42f, 1), Vector2.Zero, Vector2.Zero);
        brand.AddComponent<Image>().color = accent;
        // A square of 400, from 40 below the brand's middle to 360 above it. The name starts 56
        // below the middle and ends at 200, and the tagline starts at 216, so 16 units separate
        // each piece from the next.
        var mark = LoginLook.Rect(brand, "Mark", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-200, -40), new Vector2(200, 360));
        var svg = mark.AddComponent<SvgImage>();
        // The sensor takes the secondary colour here because the background is the accent itself,
        // on which an accent-coloured sensor would not show.
        svg.LoadSvg(LoginLook.MarkSvg(Theme.secondaryColor, Color.white));
        svg.raycastTarget = false;
        var product = LoginLook.Label(brand, "ProductName", "", Application.productName, 80, Color.white, TextAnchor.MiddleCenter, new Vector2(64, -200), new Vector2(-64, -56), new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        product.fontStyle = FontStyle.Bold;
        LoginLook.Label(brand, "Tagline", "LOGIN_TAGLINE", "Your rehabilitation, at home", 32, Color.white, TextAnchor.UpperCenter, new Vector2(64, -300), new Vector2(-64, -216), new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        // The right edge stops 440 from the brand's edge and the settings button begins at 424,
        // which leaves 16 between them. Both hang on the brand's bottom edge, so they follow it
        // into the portrait band without an entry in the portrait layout.
        var version = LoginLook.Label(brand, "Version", "", "", 28, Color.white, TextAnchor.MiddleLeft, new Vector2(64, 56), new Vector2(-440, 120), Vector2.Zero, new Vector2(1, 0));
        version.gameObject.AddComponent<Version>();
        var settingsOpen = LoginLook.Pill(brand, "LoginSettingsButton", "SETTINGS_TITLE", "Settings", false, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-424, 40), new Vector2(-64, 136));

        // The side takes the 0.58 of the width that the brand leaves. BuildConsent calculates with
        // the same 0.42 and 0.58, so a new split has to be entered there as well.
        var side = LoginLook.Rect(root, "SignInSide", new Vector2(0.42f, 0), Vector2.One, Vector2.Zero, Vector2.Zero);
        // In a portrait window the brand is a band across the top, the mark smaller, and the panels under it.
        var portrait = root.AddComponent<OrientationLayout>();
        // With BrandBand at 0.3 the brand runs from 0.7 to 1 of the height and the side below it
        // from 0 to 0.7, both over the full width.
        portrait.Add(RectTransform.Of(brand), new Vector2(0, 1 - BrandBand), Vector2.One, Vector2.Zero, Vector2.Zero);
        portrait.Add(RectTransform.Of(side), Vector2.Zero, new Vector2(1, 1 - BrandBand), Vector2.Zero, Vector2.Zero);
        // The three pieces are pulled closer to fit the band. On a canvas 1920 high the band is
        // 576 and its middle lies 288 above its lower edge; the tagline ends 150 under the middle,
        // so at 138, just above the settings button's top at 136.
        portrait.Add(RectTransform.Of(mark), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-110, 60), new Vector2(110, 260));
        portrait.Add(product.rectTransform, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(64, -64), new Vector2(-64, 48));
        // The tagline's label was not kept in a variable, so it is found by its object name;
        // renaming it where it is made would make this lookup fail while the scene is being built.
        portrait.Add(RectTransform.Of(brand.transform.Find("Tagline")!.gameObject), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(64, -150), new Vector2(-64, -72));

        // The e-mail screen lies under the code panel's root, so that the consent view of the code panel covers it.
        var email = BuildEmailScreen(side);
        // Switched off because the code panel is the first way in; the screen keeps its place in
        // the tree and its components can still be found.
        email.SetActive(false);

        // The application object: its first child is the code panel's root, the controller.
        var appGo = LoginLook.Fill(side, "LoginApp");
        // Must stay the first child of the application object, and carries the name under which
        // the e-mail screen's back button looks it up.
        var controllerGo = LoginLook.Fill(appGo, LoginController.ObjectName);
        var controller = controllerGo.AddComponent<LoginController>();

        var mainView = BuildCodePanel(controllerGo);
        var consent = BuildConsent(root, controllerGo);
        // The consent covers the whole canvas in either arrangement, its card within the narrow side.
        var consentRect = RectTransform.Of(consent.gameObject);
        // The anchors are relative to the sign-in side, which in portrait has the full width but
        // only 0.7 of the height. An upper anchor of 1 / 0.7, about 1.43, therefore reaches the
        // top of the canvas, since 0.7 times 1.43 is 1.
        portrait.Add(consentRect, Vector2.Zero, new Vector2(1, 1 / (1 - BrandBand)), Vector2.Zero, Vector2.Zero);
        // The landscape card is 1440 wide and would not fit. This one is 952 wide, which leaves 64
        // on either side of a canvas 1080 wide, and it is taller, 1120 instead of 920.
        portrait.Add(RectTransform.Of(consent.transform.Find("Card")!.gameObject), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-476, -560), new Vector2(476, 560));
        BuildAfterUpdate(controllerGo);

        // The start-up routing, run once the update check has nothing to ask.
        var routingGo = new GameObject(EvaluatePatient.ObjectName);
        // Switched off before the component is added, so that the routing does not start by itself
        // while the scene is still being put together.
        routingGo.SetActive(false);
        var routing = routingGo.AddComponent<EvaluatePatient>();
        // The argument true includes inactive objects in the search. The e-mail screen was
        // switched off above, so a search among the active ones would not find its ProcessLogin.
        routing.loginButton = email.GetComponentInChildren<ProcessLogin>(true);

        var updaterGo = new GameObject(DownloadManager.TranslationUpdateObject);
        var content = updaterGo.AddComponent<AssetsUpdater>();
        // ProcessLogin sits on the sign-in button's own object, so its gameObject is the button.
        // If none was found the field is left null.
        content.LoginButton = routing.loginButton?.gameObject;
        // Closes the circle between the two: the e-mail screen is built before the updater exists
        // and leaves this field null, so it is filled in here.
        if (routing.loginButton != null) routing.loginButton.TranslationUpdate = updaterGo;

        // Needs the layout object as well as the root, because the panel adds its own portrait
        // positions to the same layout as the brand and the consent.
        var settingsPanel = BuildLoginSettings(root, portrait);
        // The button was made long before its panel, so the listener can be attached only now. It
        // does nothing but show the panel, whose own close button hides it again.
        settingsOpen.onClick.AddListener(() => settingsPanel.SetActive(true));
        // These three hang directly on the canvas root and come after the brand and the sign-in
        // side, so their dimmed layers cover both halves of the screen.
        BuildUpdate(root);
        BuildConsentProblem(root);
        BuildNoConnection(root);

        // The start panel covers the screen until the start check is over.
        var fadeGo = LoginLook.Fill(root, "FadeOutPanel");
        var fadeImage = fadeGo.AddComponent<Image>();
        fadeImage.color = accent;
        var fade = fadeGo.AddComponent<FadeOut>();
        fade.FadeOutImage = fadeImage;
        fade.FadeOutWhenTriggered = true;
        fade.FadeSpeed = 4;
        var fadeMark = LoginLook.Rect(fadeGo, "Mark", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-160, -160), new Vector2(160, 160));
        var fadeSvg = fadeMark.AddComponent<SvgImage>();
        fadeSvg.LoadSvg(LoginLook.MarkSvg(Theme.secondaryColor, Color.white));
        fadeSvg.raycastTarget = false;
        // The mark is a separate graphic on its own object, so the panel's background image does
        // not include it; it is handed over here to go with the panel.
        fadeGo.AddComponent<FadeWithPanel>().images = new Graphic[] { fadeSvg };
        // The routing object is still inactive, so the reference is in place before the routing
        // runs.
        routing.StartFadeOutPanel = fade;

        // Last: the application object sets the controller up once the whole scene exists.
        appGo.AddComponent<MiravonHomeApplication>();
        _ = controller; _ = mainView; _ = consent;
    }

    /// <summary>
    /// Builds the six-character sign-in under the controller and returns its view with both buttons
    /// and the code input filled in. The input field receives the keys, CodeInputText holds the
    /// boxes and the sign-in button, and the view holds all the controls the patient can press.
    /// </summary>
    private static MainLoginView BuildCodePanel(GameObject controllerGo)
    {
        var panel = LoginLook.Fill(controllerGo, "MainPanel");
        var view = panel.AddComponent<MainLoginView>();
        // The card is 928 wide; with margins of 64 its content has 800. The e-mail, recovery and
        // new-password cards share this width, so switching between them does not shift the left
        // edge.
        var card = LoginLook.Card(panel, "Card", new Vector2(-464, -400), new Vector2(464, 400));
        LoginLook.Label(card, "Title", "LOGIN_CODE_TITLE", "Sign in with your code", 56, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(64, -136), new Vector2(-64, -56), new Vector2(0, 1), Vector2.One).fontStyle = FontStyle.Bold;
        LoginLook.Label(card, "Subtitle", "LOGIN_CODE_TEXT", "Type the six characters your clinician gave you.", 32, LoginLook.Muted, TextAnchor.UpperLeft, new Vector2(64, -248), new Vector2(-64, -152), new Vector2(0, 1), Vector2.One);

        // A strip 128 high under the subtitle. The boxes and the input both fill it, so a click on
        // any box lands on the input that lies over them.
        var codeGo = LoginLook.Rect(card, "Code", new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -400), new Vector2(-64, -272));
        var code = codeGo.AddComponent<CodeInputText>();
        // First child: the boxes; second: the input over them that takes the keys and the clicks; third: the wrong-code mark.
        var boxes = LoginLook.Fill(codeGo, "Boxes");
        code.FocusOutline = LoginLook.Accent();
        for (int i = 0; i < LinkCodeAccount.CodeLength; i++)
        {
            // A box is 112 wide with 24 between, so the step is 136. From the fourth box on 16 is
            // added, which splits the code into two groups of three: the third box ends at 272 +
            // 112 = 384 and the fourth starts at 3 * 136 + 16 = 424, a gap of 40.
            float x = i * (112 + 24) + (i >= 3 ? 16 : 0);
            var box = LoginLook.Rect(boxes, "Box" + (i + 1), new Vector2(0, 0), new Vector2(0, 1), new Vector2(x, 0), new Vector2(x + 112, 0));
            var img = box.AddComponent<Image>();
            img.color = CodeInputText.OriginalColor;
            img.cornerRadius = 20;
            img.raycastTarget = false;
            UiFactory.Outline(box, "Border", 20, 2, LoginLook.Line);
            var ch = LoginLook.Label(box, "Char", "", "", 64, LoginLook.Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero);
            ch.fontStyle = FontStyle.Bold;
            // The order of this list is the order of the characters, left to right, so the boxes
            // must be added in the order of the loop.
            code.CodeContainers.Add(box);
        }
        var inputGo = LoginLook.Fill(codeGo, "CodeInput");
        var hit = inputGo.AddComponent<Image>();
        // Fully transparent, so the boxes beneath stay visible while the image still gives the
        // input an area to be clicked.
        hit.color = new Color(1, 1, 1, 0);
        var field = inputGo.AddComponent<InputField>();
        field.targetGraphic = hit;
        // Without this the input would tint its target graphic by state, and the graphic here is
        // meant to stay unseen.
        field.transition = Selectable.Transition.None;
        // The typed text, the caret and the selection are all made invisible, because the
        // characters are to be read in the boxes; the field itself is needed only to take the
        // typing.
        var hidden = LoginLook.Label(inputGo, "Text", "", "", 1, new Color(0, 0, 0, 0), TextAnchor.MiddleLeft, Vector2.Zero, Vector2.Zero);
        field.textComponent = hidden;
        field.caretColor = new Color(0, 0, 0, 0);
        field.selectionColor = new Color(0, 0, 0, 0);
        // Restricts the input to letters and digits, so that blanks and punctuation do not take up
        // a box.
        field.characterValidation = InputField.CharacterValidation.Alphanumeric;
        code.InputField = field;
        inputGo.AddComponent<CodeBoxClick>().code = code;
        // Anchored to the strip's lower edge and hanging from 12 to 96 below it. The strip ends
        // 400 under the card's top, so the message ends at 496, clear of the sign-in button, which
        // starts at 536.
        var wrong = LoginLook.Label(codeGo, "WrongCode", "WRONG_CODE", "This code is not valid. Check it and try again.", 28, LoginLook.Danger, TextAnchor.UpperLeft, new Vector2(0, -96), new Vector2(0, -12), Vector2.Zero, new Vector2(1, 0));
        wrong.gameObject.SetActive(false);

        var login = LoginLook.Pill(card, "LoginButton", "LOGIN_BUTTON", "Sign in", true, new Vector2(0, 0), new Vector2(1, 0), new Vector2(64, 168), new Vector2(-64, 264));
        // Unusable while no code has been typed; the code input gets the button on the next line
        // and is the one to switch it on.
        login.interactable = false;
        code.ButtonToActivate = login;
        var sw = LoginLook.Pill(card, "SwitchButton", "LOGIN_WITH_EMAIL", "Sign in with e-mail and password", false, new Vector2(0, 0), new Vector2(1, 0), new Vector2(64, 48), new Vector2(-64, 144));
        view.LoginButton = login;
        view.SwitchViewButton = sw;
        view.Code = code;
        // The code input has the focus from the start: the patient can type at once.
        inputGo.AddComponent<FocusAtStart>().field = field;
        return view;
    }

    /// <summary>The brand's share of a portrait window's height, across the top.</summary>
    public const float BrandBand = 0.3f;

    /// <summary>
    /// Builds the privacy consent as a child of the controller, although it has to cover the whole
    /// canvas, and leaves it switched off. The card has the consent text, three statements with
    /// check boxes, one line for messages and the send button; the view gets references to the
    /// texts and the button.
    /// </summary>
    private static ConsentView BuildConsent(GameObject root, GameObject controllerGo)
    {
        var go = LoginLook.Fill(controllerGo, "ConsentPanel");
        // Drawn above the brand side too: the panel spans the whole canvas.
        var rt = RectTransform.Of(go);
        // The parent is the sign-in side, which starts at 0.42 of the canvas and is 0.58 wide. An
        // anchor of -0.42 / 0.58, about -0.72, times that width is -0.42, so the panel's left edge
        // falls on the canvas's own left edge.
        rt.anchorMin = new Vector2(-0.42f / 0.58f, 0);
        go.AddComponent<Image>().color = LoginLook.Scrim;
        var group = go.AddComponent<CanvasGroup>();
        var card = LoginLook.Card(go, "Card", new Vector2(-720, -460), new Vector2(720, 460));
        var view = go.AddComponent<ConsentView>();
        view.Group = group;
        LoginLook.Label(card, "Title", "CONSENT_TITLE", "Privacy consent", 56, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(64, -136), new Vector2(-64, -56), new Vector2(0, 1), Vector2.One).fontStyle = FontStyle.Bold;
        // Left empty, as are the three statements below: no consent wording is fixed in the scene,
        // the labels are only handed to the view.
        view.ConsentText = LoginLook.Label(card, "ConsentText", "", "", 28, LoginLook.Muted, TextAnchor.UpperLeft, new Vector2(64, -320), new Vector2(-64, -160), new Vector2(0, 1), Vector2.One);
        var labels = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // Each row is 96 high with 16 between, so the tops are at -340, -452 and -564 and the
            // last row ends at -660. In landscape the card is 920 high and the message line starts
            // at -696, so a fourth row would not fit.
            float top = -340 - i * 112;
            LoginLook.Check(card, "Action" + (i + 1) + "Toggle", "", "", 28, new Vector2(0, 1), Vector2.One, new Vector2(64, top - 96), new Vector2(-64, top), out labels[i]);
            // Check names every label "Label"; the new names Action1 to Action3 tell the three
            // apart, while the toggles around them keep the ending Toggle.
            labels[i].gameObject.name = "Action" + (i + 1);
            // Lets a statement carry markup, for instance a word in bold, instead of showing the
            // tags as text.
            labels[i].supportRichText = true;
        }
        view.Action1 = labels[0];
        view.Action2 = labels[1];
        view.Action3 = labels[2];
        var red = LoginLook.Label(card, "RedPanel", "CONSENT_MANDATORY_HINT", "Please accept the mandatory statements to go on.", 28, LoginLook.Danger, TextAnchor.MiddleLeft, new Vector2(64, 176), new Vector2(-64, 224), Vector2.Zero, new Vector2(1, 0));
        view.RedPanel = red.gameObject;
        // Takes the same strip above the button as the hint about the mandatory statements, so the
        // two are meant to be seen one at a time.
        var message = LoginLook.Label(card, "Message", "CONSENT_NOT_SENT", "Your choices could not be sent. Check the connection and send again.", 28, LoginLook.Danger, TextAnchor.MiddleLeft, new Vector2(64, 176), new Vector2(-64, 224), Vector2.Zero, new Vector2(1, 0));
        message.gameObject.SetActive(false);
        view.Message = message;
        var accept = LoginLook.Pill(card, "AcceptButton", "CONSENT_ACCEPT", "Send my choices", true, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-544, 48), new Vector2(-64, 144));
        // The view knows the button under two fields, and both must point to the same one.
        view.AcceptButton = accept;
        view.SendData = accept;
        var older = go.AddComponent<SendConsent>();
        older.View = view;
        go.SetActive(false);
        return view;
    }

    /// <summary>
    /// Builds the view that shows the patient a new sign-in code, with a question laid over it that
    /// asks whether the code has been written down. Its background is opaque, so the code panel
    /// beneath does not show through. Both the view and the question start switched off.
    /// </summary>
    private static void BuildAfterUpdate(GameObject controllerGo)
    {
        var go = LoginLook.Fill(controllerGo, "AfterUpdatePanel");
        go.AddComponent<Image>().color = LoginLook.Paper;
        var view = go.AddComponent<AfterUpdateView>();
        var card = LoginLook.Card(go, "Card", new Vector2(-464, -360), new Vector2(464, 360));
        LoginLook.Label(card, "Title", "AFTER_UPDATE_TITLE", "Your new sign-in code", 56, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(64, -136), new Vector2(-64, -56), new Vector2(0, 1), Vector2.One).fontStyle = FontStyle.Bold;
        LoginLook.Label(card, "Text", "AFTER_UPDATE_TEXT", "From now on you sign in with this code. Please write it down.", 32, LoginLook.Muted, TextAnchor.UpperLeft, new Vector2(64, -232), new Vector2(-64, -152), new Vector2(0, 1), Vector2.One);
        var codeObject = LoginLook.Rect(card, "CodeObject", new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -400), new Vector2(-64, -264));
        for (int i = 0; i < LinkCodeAccount.CodeLength; i++)
        {
            // The same step of 136 as in the code input but without the wider gap in the middle:
            // the sixth box starts at 680 and ends at 792, within the 800 the card offers.
            float x = i * (112 + 24);
            var box = LoginLook.Rect(codeObject, "Char" + (i + 1), Vector2.Zero, new Vector2(0, 1), new Vector2(x, 0), new Vector2(x + 112, 0));
            var img = box.AddComponent<Image>();
            img.color = LoginLook.Paper;
            img.cornerRadius = 20;
            LoginLook.Label(box, "Text", "", "", 64, LoginLook.Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero).fontStyle = FontStyle.Bold;
        }
        view.CodeObject = codeObject;
        // One unit high in size and transparent, so the patient sees the code only in the boxes;
        // the view still gets a single label for the code as a whole.
        view.CodeText = LoginLook.Label(card, "CodeText", "", "", 1, new Color(0, 0, 0, 0), TextAnchor.MiddleLeft, Vector2.Zero, Vector2.Zero);
        view.ContinueButton = LoginLook.Pill(card, "ContinueButton", "CONTINUE", "Continue", true, Vector2.Zero, new Vector2(1, 0), new Vector2(64, 48), new Vector2(-64, 144));
        // Made after the card and on the same parent, so its dimmed layer covers the card and
        // catches the pointer before the button beneath.
        var confirm = LoginLook.Overlay(go, "ConfirmPanel", new Vector2(-400, -200), new Vector2(400, 200), out var confirmCard);
        LoginLook.Label(confirmCard, "Text", "CONFIRM_CODE_NOTED", "Have you written the code down?", 40, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(64, -176), new Vector2(-64, -56), new Vector2(0, 1), Vector2.One);
        view.ConfirmContinueButton = LoginLook.Pill(confirmCard, "ConfirmContinueButton", "YES", "Yes", true, Vector2.Zero, new Vector2(1, 0), new Vector2(64, 48), new Vector2(-64, 144));
        confirm.SetActive(false);
        go.SetActive(false);
    }

    /// <summary>
    /// Builds the e-mail screen as three layers on one parent: the sign-in form, the recovery form
    /// and the new-password form. ProcessLogin on the sign-in button is the centre, and gets the
    /// fields, the marks and the progress strip. The caller gets the screen still switched on and
    /// hides it.
    /// </summary>
    private static GameObject BuildEmailScreen(GameObject side)
    {
        var screen = LoginLook.Fill(side, ProcessLogin.ScreenObject);
        var panel = LoginLook.Fill(screen, GetPassCall.SignInPanelName);
        var card = LoginLook.Card(panel, "Card", new Vector2(-464, -464), new Vector2(464, 464));
        LoginLook.Label(card, "Title", "LOGIN_EMAIL_TITLE", "Sign in with e-mail", 56, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(64, -136), new Vector2(-64, -56), new Vector2(0, 1), Vector2.One).fontStyle = FontStyle.Bold;
        var user = LoginLook.Input(card, "Username", "EMAIL", "E-mail", false, new Vector2(64, -264), new Vector2(-64, -168));
        // Input sets a content type for passwords only, so the one for addresses is set here.
        user.contentType = InputField.ContentType.EmailAddress;
        var pwd = LoginLook.Input(card, "Password", "PASSWORD", "Password", true, new Vector2(64, -384), new Vector2(-64, -288));
        // Lies 392 to 440 under the card's top, between the password field, which ends at 384, and
        // the check box, which starts at 456.
        var wrong = LoginLook.Label(card, "WrongInput", "WRONG_CREDENTIALS", "E-mail or password not recognised.", 28, LoginLook.Danger, TextAnchor.MiddleLeft, new Vector2(64, -440), new Vector2(-64, -392), new Vector2(0, 1), Vector2.One);
        // While the mark shows, what was typed in the two fields is red.
        var marks = wrong.gameObject.AddComponent<WrongInput>();
        marks.emailText = user.textComponent;
        marks.passText = pwd.textComponent;
        wrong.gameObject.SetActive(false);
        // What is missing or malformed in the fields, said before anything is sent: one line, at the wrong mark's place.
        var problems = LoginLook.Rect(card, "FieldProblems", new Vector2(0, 1), Vector2.One, new Vector2(64, -448), new Vector2(-64, -392));
        // Every label fills the same line, is named after its text key and starts hidden, so a
        // problem is shown by switching on the one child with its key.
        foreach (var (key, fallback) in ProcessLogin.FieldProblemTexts)
            LoginLook.Label(problems, key, key, fallback, 28, LoginLook.Danger, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.Zero).gameObject.SetActive(false);
        var remember = LoginLook.Check(card, "RememberToggle", "REMEMBER_ME", "Keep me signed in", 32, new Vector2(0, 1), Vector2.One, new Vector2(64, -552), new Vector2(-64, -456), out _);
        var forgot = LoginLook.Pill(card, "ForgotPassword", "PWD_FORGOT", "Forgot your password?", false, new Vector2(0, 1), Vector2.One, new Vector2(64, -664), new Vector2(-64, -568));
        var login = LoginLook.Pill(card, "LoginButton", "LOGIN_BUTTON", "Sign in", true, Vector2.Zero, new Vector2(1, 0), new Vector2(64, 152), new Vector2(-64, 248));
        var back = LoginLook.Pill(card, "BackToNewLogin", "LOGIN_WITH_CODE", "Sign in with a code", false, Vector2.Zero, new Vector2(1, 0), new Vector2(64, 40), new Vector2(-64, 136));
        // Hides this screen first and then shows the code panel's root, found by name. If the
        // lookup finds nothing, the second step is skipped.
        back.onClick.AddListener(() =>
        {
            screen.SetActive(false);
            Helper.Find(LoginController.ObjectName)?.SetActive(true);
        });
        // A strip 8 high in the 16 between two buttons: on the card of 928 it runs from 664 to 672
        // under the top, while the button above ends at 664 and the sign-in button starts at 680.
        var bar = LoginLook.Rect(card, "DownloadingImage", Vector2.Zero, new Vector2(1, 0), new Vector2(64, 256), new Vector2(-64, 264));
        var barImg = bar.AddComponent<Image>();
        barImg.color = LoginLook.Accent();
        // Filled horizontally, the image shows progress by its fill amount alone, and its
        // rectangle never has to be resized.
        barImg.type = Image.Type.Filled;
        barImg.fillMethod = Image.FillMethod.Horizontal;
        // Placed on the button's own object; Build relies on this when it takes the component's
        // gameObject as the sign-in button.
        var process = login.gameObject.AddComponent<ProcessLogin>();
        process.Username = user;
        process.Password = pwd;
        process.rememberToggle = remember;
        process.WrongMark = wrong.gameObject;
        process.FieldProblems = problems;
        process.button = login;
        process.DownloadingImage = barImg;
        // The updater object does not exist yet; Build sets this field once it has created it.
        process.TranslationUpdate = null;
        user.gameObject.AddComponent<RestoreText>().value = "uid";
        pwd.gameObject.AddComponent<RestoreText>().value = "pwd";
        // Sits on the screen and not on one of its forms, so it stays active when the recovery
        // form or its request button is hidden. That is why it also serves as the timer host of
        // the recovery.
        var company = screen.AddComponent<CheckCompany>();
        var recovery = BuildRecovery(screen, company);
        // The text is read at the moment of the click, so the recovery form receives the address
        // as it has been typed by then.
        forgot.onClick.AddListener(() => recovery.Open(user.text));
        // Built last, so that the new-password form covers the two other forms. It needs the
        // finished ProcessLogin, the check box and the user field, and its object goes back to
        // ProcessLogin to be shown.
        process.ChangePwdImage = BuildChangePassword(screen, process, remember, user);
        return screen;
    }

    /// <summary>The recovery form: the account's address, the request for a one-time link, and the maker's page.</summary>
    private static GetPassCall BuildRecovery(GameObject screen, Component timerHost)
    {
        // A sibling of the sign-in form, not its child, so that one can be hidden while the other
        // shows. It is switched off at the end, and the returned component is what the caller
        // opens it with.
        var panel = LoginLook.Fill(screen, GetPassCall.PanelName);
        var card = LoginLook.Card(panel, "Card", new Vector2(-464, -464), new Vector2(464, 464));
        LoginLook.Label(card, "Title", "PWD_RECOVERY_TITLE", "Set a new password", 56, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(64, -136), new Vector2(-64, -56), new Vector2(0, 1), Vector2.One).fontStyle = FontStyle.Bold;
        LoginLook.Label(card, "Text", "PWD_RECOVERY_TEXT", "Type the e-mail address of your account. We send it a link to choose a new password.", 32, LoginLook.Muted, TextAnchor.UpperLeft, new Vector2(64, -288), new Vector2(-64, -152), new Vector2(0, 1), Vector2.One);
        var address = LoginLook.Input(card, "RecoverEmail", "EMAIL", "E-mail", false, new Vector2(64, -400), new Vector2(-64, -304));
        address.contentType = InputField.ContentType.EmailAddress;
        var wrong = LoginLook.Label(card, "WrongEmail", "PWD_RECOVERY_FAILED", "The request did not reach the clinic. Check the address and the connection, then try again.", 28, LoginLook.Danger, TextAnchor.UpperLeft, new Vector2(64, -504), new Vector2(-64, -416), new Vector2(0, 1), Vector2.One);
        wrong.gameObject.SetActive(false);
        // The sent message: a mark in the message's colour and the text beside it.
        var sentMark = LoginLook.Rect(card, "SentMark", new Vector2(0, 1), new Vector2(0, 1), new Vector2(64, -444), new Vector2(88, -420)).AddComponent<Image>();
        // Half of the mark's side of 24, which turns the square into a disc.
        sentMark.cornerRadius = 12;
        sentMark.raycastTarget = false;
        sentMark.gameObject.SetActive(false);
        var sent = LoginLook.Label(card, "SentText", GetPassCall.SentKey, "E-mail sent", 32, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(112, -456), new Vector2(-64, -408), new Vector2(0, 1), Vector2.One);
        sent.fontStyle = FontStyle.Bold;
        // A child of the sent message, so the two appear and vanish together. Its place counts
        // from that message's top at 408: it runs from 464 to 608 on the card and so reaches into
        // the request button, which starts at 568.
        var hint = LoginLook.Label(sent.gameObject, "SentHint", "PWD_RECOVERY_SENT", "If an account has this address, the link is on its way. It works once, for 30 minutes.", 28, LoginLook.Muted, TextAnchor.UpperLeft, new Vector2(0, -200), new Vector2(0, -56), new Vector2(0, 1), Vector2.One);
        // Shown in the place of the request button, which the sent message hides.
        _ = hint;
        sent.gameObject.SetActive(false);
        var request = LoginLook.Pill(card, "RequestPassButton", "PWD_RECOVERY_SEND", "Send me the link", true, Vector2.Zero, new Vector2(1, 0), new Vector2(64, 264), new Vector2(-64, 360));
        var call = request.gameObject.AddComponent<GetPassCall>();
        call.email = address;
        call.worngEmail = wrong.gameObject;
        call.Text = sent;
        call.sentMark = sentMark;
        call.timerHost = timerHost;
        request.onClick.AddListener(call.RequestPass);
        // The enter key does not pass through the button, so its state is checked here. While the
        // button is disabled, or hidden by the sent message, pressing enter sends no further
        // request.
        address.onSubmit.AddListener(_ => { if (request.interactable && request.gameObject.activeInHierarchy) call.RequestPass(); });
        var web = LoginLook.Pill(card, "ResetOnWeb", "PWD_RESET_WEB", "Set it on the web site", false, Vector2.Zero, new Vector2(1, 0), new Vector2(64, 152), new Vector2(-64, 248));
        web.gameObject.AddComponent<Reset>();
        var back = LoginLook.Pill(card, "RecoverBack", "BACK_LABEL", "Back", false, Vector2.Zero, new Vector2(1, 0), new Vector2(64, 40), new Vector2(-64, 136));
        // The reverse of opening the form: this panel goes off and the sign-in form, found by its
        // name, comes back on.
        back.onClick.AddListener(() =>
        {
            panel.SetActive(false);
            Helper.Find(GetPassCall.SignInPanelName)?.SetActive(true);
        });
        panel.SetActive(false);
        return call;
    }

    /// <summary>The new password form, shown over the e-mail screen when the clinic asks for a new password.</summary>
    private static GameObject BuildChangePassword(GameObject screen, ProcessLogin process, Toggle remember, InputField user)
    {
        var go = LoginLook.Fill(screen, "ChangePassword");
        // Opaque, so that nothing of the form beneath shows around the card.
        go.AddComponent<Image>().color = LoginLook.Paper;
        var card = LoginLook.Card(go, "Card", new Vector2(-464, -464), new Vector2(464, 464));
        LoginLook.Label(card, "Title", "PWD_CHANGE_TITLE", "Choose your password", 56, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(64, -136), new Vector2(-64, -56), new Vector2(0, 1), Vector2.One).fontStyle = FontStyle.Bold;
        LoginLook.Label(card, "Text", "PWD_CHANGE_TEXT", "Your clinic asks you for a password of your own: at least 6 characters, not the one you just used.", 32, LoginLook.Muted, TextAnchor.UpperLeft, new Vector2(64, -280), new Vector2(-64, -152), new Vector2(0, 1), Vector2.One);
        var p1 = LoginLook.Input(card, "Password1", "PWD_NEW", "New password", true, new Vector2(64, -400), new Vector2(-64, -304));
        var p2 = LoginLook.Input(card, "Password2", "PWD_REPEAT", "New password again", true, new Vector2(64, -520), new Vector2(-64, -424));
        // The component gets this container and not the label, so switching the container on or
        // off takes the message inside it along.
        var error = LoginLook.Rect(card, "ErrorText", new Vector2(0, 1), Vector2.One, new Vector2(64, -624), new Vector2(-64, -536));
        LoginLook.Label(error, "Message", "", "", 28, LoginLook.Danger, TextAnchor.UpperLeft, Vector2.Zero, Vector2.Zero);
        error.SetActive(false);
        var confirm = LoginLook.Pill(card, "ChangePasswordButton", "PWD_CHANGE_SAVE", "Save the password", true, Vector2.Zero, new Vector2(1, 0), new Vector2(64, 48), new Vector2(-64, 144));
        var change = go.AddComponent<ChangePassword>();
        change.Password1 = p1;
        change.Password2 = p2;
        change.ErrorText = error;
        change.confirm = confirm;
        change.login = process;
        change.rememberToggle = remember;
        change.username = user;
        confirm.onClick.AddListener(change.EvaluatePassword);
        // Enter in the first field moves on to the second; enter there does the same as the
        // button, but only while the button is usable, because the key would otherwise get round
        // its disabled state.
        p1.onSubmit.AddListener(_ => p2.ActivateInputField());
        p2.onSubmit.AddListener(_ => { if (confirm.interactable) change.EvaluatePassword(); });
        go.SetActive(false);
        return go;
    }

    /// <summary>The sign-in's settings: the language (applied by its save button) and the background music.</summary>
    private static GameObject BuildLoginSettings(GameObject root, OrientationLayout portrait)
    {
        // Hangs on the canvas root, so that it covers the brand side as well. It is returned
        // switched off, and the settings button on the brand side shows it.
        var go = LoginLook.Overlay(root, "LoginSettings", new Vector2(-760, -460), new Vector2(760, 460), out var card);
        LoginLook.Label(card, "Title", "SETTINGS_TITLE", "Settings", 56, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(64, -136), new Vector2(-64, -56), new Vector2(0, 1), Vector2.One).fontStyle = FontStyle.Bold;
        LoginLook.Label(card, "LanguageTitle", "SETTINGS_TAB_LANGUAGE", "Language", 40, LoginLook.Ink, TextAnchor.MiddleLeft, new Vector2(64, -208), new Vector2(-64, -152), new Vector2(0, 1), Vector2.One).fontStyle = FontStyle.Bold;
        var section = LoginLook.Rect(card, "LanguageSection", new Vector2(0, 1), Vector2.One, new Vector2(64, -448), new Vector2(-64, -224));
        var grid = LoginLook.Fill(section, "LanguageGrid");
        var saveLanguage = LoginLook.Pill(card, "SaveLanguageButton", "SETTINGS_SAVE", "Save", true, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-424, -560), new Vector2(-64, -464));
        var languageSaver = saveLanguage.gameObject.AddComponent<SaveLanguage>();
        saveLanguage.onClick.AddListener(languageSaver.OnClick);
        // Shares a row with the save button: its right edge is 456 from the card's edge and the
        // button starts at 424, leaving 32. Its object name is the one LanguageButton defines.
        var status = LoginLook.Label(card, LanguageButton.StatusName, "", "", 28, LoginLook.Danger, TextAnchor.MiddleLeft, new Vector2(64, -560), new Vector2(-456, -464), new Vector2(0, 1), Vector2.One);
        var buttons = new List<GameObject>();
        // The list belongs to the home settings and NativeNames runs parallel to it by index. A
        // language added there needs its name at the same position here, or the loop runs past the
        // end of the names.
        var languages = MiravonHome.Home.HomeSettingsBuilder.Languages;
        for (int i = 0; i < languages.Length; i++)
        {
            var (code, key) = languages[i];
            // Four columns of 328 with 16 between, rows of 96 with 16 between. The sixth language,
            // i = 5, comes to column 1 and row 1, so its left is 344 and its top -112.
            int col = i % 4, row = i / 4;
            float left = col * 344, top = -row * 112;
            var b = Chooser(grid, "LoginLanguage_" + code, key, NativeNames[i], new Vector2(left, top - 96), new Vector2(left + 328, top), true);
            var lb = b.AddComponent<LanguageButton>();
            lb.languageCode = code;
            lb.save = saveLanguage.gameObject;
            b.GetComponent<Button>()!.onClick.AddListener(lb.OnClick);
            buttons.Add(b);
        }
        // A second pass, because a button's list of the others can be complete only when all of
        // them exist. With eight languages each list receives seven entries.
        foreach (var b in buttons) b.GetComponent<LanguageButton>()!.otherButtons.AddRange(buttons.Where(o => o != b));

        LoginLook.Label(card, "MusicTitle", "SETTINGS_MUSIC", "Background music", 40, LoginLook.Ink, TextAnchor.MiddleLeft, new Vector2(64, -648), new Vector2(-64, -592), new Vector2(0, 1), Vector2.One).fontStyle = FontStyle.Bold;
        var musicRow = LoginLook.Rect(card, "MusicSection", new Vector2(0, 1), Vector2.One, new Vector2(64, -760), new Vector2(-64, -664));
        var saveMusic = LoginLook.Pill(card, "SaveMusicButton", "SETTINGS_SAVE", "Save", true, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-424, -760), new Vector2(-64, -664));
        var musicSaver = saveMusic.gameObject.AddComponent<SaveMusic>();
        saveMusic.onClick.AddListener(musicSaver.OnClick);
        // Made with empty offsets, because Chooser ties a button to the row's top left corner
        // while these two should take the row's height; Place sets their real position two lines
        // below.
        var on = Chooser(musicRow, "LoginMusicOn", "SETTINGS_ON", "On", Vector2.Zero, Vector2.Zero, false);
        var off = Chooser(musicRow, "LoginMusicOff", "SETTINGS_OFF", "Off", Vector2.Zero, Vector2.Zero, false);
        Place(on, 0, 328); Place(off, 344, 672);
        // Each button is paired with its value and with its counterpart, so that both get the same
        // wiring from one body.
        foreach (var (b, value, other) in new[] { (on, true, off), (off, false, on) })
        {
            var m = b.AddComponent<MusicSetting>();
            m.musicEnabled = value;
            m.otherButton = other;
            m.save = saveMusic.gameObject;
            b.GetComponent<Button>()!.onClick.AddListener(m.OnClick);
        }
        var close = LoginLook.Pill(card, "LoginSettingsClose", "CLOSE", "Close", false, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-424, 40), new Vector2(-64, 136));
        // Only hides the panel. It calls neither of the two savers.
        close.onClick.AddListener(() => go.SetActive(false));

        // In a portrait window: a narrower, taller card, the languages in two columns, the music under them.
        portrait.Add(RectTransform.Of(card), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-476, -620), new Vector2(476, 620));
        portrait.Add(RectTransform.Of(section), new Vector2(0, 1), Vector2.One, new Vector2(64, -688), new Vector2(-64, -224));
        for (int i = 0; i < buttons.Count; i++)
        {
            // Two columns of 396 with 16 between. The sixth language, i = 5, goes to column 1 and
            // row 2: left 412, top -224, right 808, within the 824. Eight languages make four
            // rows, 432 high in a section of 464.
            float left = i % 2 * 412, top = -(i / 2) * 112;
            portrait.Add(RectTransform.Of(buttons[i]), new Vector2(0, 1), new Vector2(0, 1), new Vector2(left, top - 96), new Vector2(left + 396, top));
        }
        portrait.Add(RectTransform.Of(saveLanguage.gameObject), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-424, -800), new Vector2(-64, -704));
        // Moves under the save button and takes the full width, since the space left beside the
        // button is too narrow here for a message.
        portrait.Add(status.rectTransform, new Vector2(0, 1), Vector2.One, new Vector2(64, -920), new Vector2(-64, -816));
        portrait.Add(RectTransform.Of(card.transform.Find("MusicTitle")!.gameObject), new Vector2(0, 1), Vector2.One, new Vector2(64, -992), new Vector2(-64, -936));
        portrait.Add(RectTransform.Of(musicRow), new Vector2(0, 1), Vector2.One, new Vector2(64, -1104), new Vector2(-64, -1008));
        // Narrowed from 328 to 216 to make room for the save button in the same row. Counted from
        // the card's edge, the second button ends at 64 + 448 = 512 and the save button starts at
        // 952 - 424 = 528.
        portrait.Add(RectTransform.Of(on), Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(216, 0));
        portrait.Add(RectTransform.Of(off), Vector2.Zero, new Vector2(0, 1), new Vector2(232, 0), new Vector2(448, 0));
        portrait.Add(RectTransform.Of(saveMusic.gameObject), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-424, -1104), new Vector2(-64, -1008));
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Replaces the fixed top left anchors from Chooser with the parent's left edge over its full
    /// height. The height then comes from the row, and left and right are distances from the row's
    /// left edge.
    /// </summary>
    private static void Place(GameObject b, float left, float right)
    {
        var rt = RectTransform.Of(b);
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(0, 1);
        rt.offsetMin = new Vector2(left, 0);
        rt.offsetMax = new Vector2(right, 0);
    }

    /// <summary>A chooser button: child "Image" (the background; its second child the marker, its "SpinnerImage" the spinner) and the label "Text".</summary>
    /// <summary>Each language's name in its own language, in the order of the language list (shown before any text is loaded).</summary>
    private static readonly string[] NativeNames = { "Italiano", "English", "Deutsch", "Français", "中文", "Español", "Slovenščina", "Ελληνικά" };

    /// <summary>
    /// The order of creation is part of the contract: the ring comes first and the marker second
    /// under the background, because the marker is known by its position. The label is made after
    /// the background and so lies over it. Marker and spinner start hidden, and without the spinner
    /// flag there is no spinner object at all.
    /// </summary>
    private static GameObject Chooser(GameObject parent, string name, string key, string fallback, Vector2 offsetMin, Vector2 offsetMax, bool spinner)
    {
        var b = LoginLook.Rect(parent, name, new Vector2(0, 1), new Vector2(0, 1), offsetMin, offsetMax);
        var bg = LoginLook.Fill(b, "Image");
        var bgImage = bg.AddComponent<Image>();
        bgImage.color = LoginLook.Paper;
        bgImage.cornerRadius = 24;
        UiFactory.Outline(bg, "Ring", 24, 2, LoginLook.Line);
        var marker = UiFactory.Outline(bg, "Marker", 24, 5, LoginLook.Accent());
        marker.gameObject.SetActive(false);
        if (spinner)
        {
            var spin = LoginLook.Rect(bg, "SpinnerImage", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-64, -24), new Vector2(-16, 24)).AddComponent<SvgImage>();
            spin.raycastTarget = false;
            // A grey ring with a quarter of it in the accent: the arc runs from the top, at 32,8,
            // to the right, at 56,32, round the same centre and with the same radius of 24 as the
            // circle.
            spin.LoadSvg("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 64 64'><circle cx='32' cy='32' r='24' fill='none' stroke='#DEE2E6' stroke-width='8'/><path d='M32 8 A24 24 0 0 1 56 32' fill='none' stroke='" + LoginLook.Hex(LoginLook.Accent()) + "' stroke-width='8' stroke-linecap='round'/></svg>");
            spin.gameObject.SetActive(false);
        }
        // With a spinner the text ends 64 from the right edge, exactly where the spinner's box of
        // 48 begins; without one the margin is the same 24 as on the left.
        LoginLook.Label(b, "Text", key, fallback, 32, LoginLook.Ink, TextAnchor.MiddleLeft, new Vector2(24, 0), new Vector2(spinner ? -64 : -24, 0));
        var button = b.AddComponent<Button>();
        button.targetGraphic = bgImage;
        return b;
    }

    /// <summary>
    /// Builds the update's three panels and its message line, all switched off, and hands them to
    /// one AutoUpdate component. The buttons call that component directly: download, later, and
    /// start the installation.
    /// </summary>
    private static void BuildUpdate(GameObject root)
    {
        // The component has an object of its own, because every panel here is switched off at the
        // start and would take a component placed on it along.
        var host = new GameObject("AutoUpdate");
        var update = host.AddComponent<AutoUpdate>();
        var ask = LoginLook.Overlay(root, "AskUpdate", new Vector2(-560, -280), new Vector2(560, 280), out var card);
        LoginLook.Label(card, "Title", "UPDATE_AVAILABLE", "A new version is available", 56, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(64, -136), new Vector2(-64, -56), new Vector2(0, 1), Vector2.One).fontStyle = FontStyle.Bold;
        LoginLook.Label(card, "Text", "UPDATE_TEXT", "Update now to get the latest improvements. It takes a few minutes.", 32, LoginLook.Muted, TextAnchor.UpperLeft, new Vector2(64, -280), new Vector2(-64, -152), new Vector2(0, 1), Vector2.One);
        // The two buttons split the card at its middle, each keeping 16 from it. On the card of
        // 1120 the left one runs from 64 to 544 and this one from 576 to 1056, both 480 wide.
        var now = LoginLook.Pill(card, "UpdateNow", "UPDATE_NOW", "Update now", true, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(16, 48), new Vector2(-64, 144));
        var later = LoginLook.Pill(card, "UpdateLater", "UPDATE_LATER", "Later", false, new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(64, 48), new Vector2(-16, 144));
        now.onClick.AddListener(update.DownloadNewVersion);
        later.onClick.AddListener(update.UpdateLater);
        ask.SetActive(false);

        var loading = LoginLook.Overlay(root, "LoadingImage", new Vector2(-560, -200), new Vector2(560, 200), out var lcard);
        LoginLook.Label(lcard, "Title", "UPDATE_DOWNLOADING", "Downloading the update", 40, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(64, -120), new Vector2(-64, -56), new Vector2(0, 1), Vector2.One);
        var track = LoginLook.Rect(lcard, "Track", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(64, -16), new Vector2(-64, 16));
        var trackImg = track.AddComponent<Image>();
        trackImg.color = LoginLook.Paper;
        trackImg.cornerRadius = 16;
        var fill = LoginLook.Fill(track, "Fill").AddComponent<Image>();
        fill.color = LoginLook.Accent();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        // Starts empty, to agree with the 0% that the label below shows before any progress is
        // reported.
        fill.fillAmount = 0;
        fill.cornerRadius = 16;
        update.progressText = LoginLook.Label(lcard, "Progress", "", "0%", 32, LoginLook.Muted, TextAnchor.LowerRight, new Vector2(64, 48), new Vector2(-64, 112), Vector2.Zero, new Vector2(1, 0));
        update.DownloadingUpdateImage = fill;
        loading.SetActive(false);

        var install = LoginLook.Overlay(root, "InstallImage", new Vector2(-560, -240), new Vector2(560, 240), out var icard);
        LoginLook.Label(icard, "Title", "UPDATE_READY", "The update is ready", 56, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(64, -136), new Vector2(-64, -56), new Vector2(0, 1), Vector2.One).fontStyle = FontStyle.Bold;
        LoginLook.Label(icard, "Text", "UPDATE_INSTALL_TEXT", "The program closes and is updated when you open it again.", 32, LoginLook.Muted, TextAnchor.UpperLeft, new Vector2(64, -264), new Vector2(-64, -152), new Vector2(0, 1), Vector2.One);
        LoginLook.Pill(icard, "InstallButton", "UPDATE_INSTALL", "Install and close", true, Vector2.Zero, new Vector2(1, 0), new Vector2(64, 48), new Vector2(-64, 144)).onClick.AddListener(update.StartInstallation);
        install.SetActive(false);

        var message = LoginLook.Label(root, "UpdateMessage", "", "", 32, Color.white, TextAnchor.MiddleCenter, new Vector2(-560, 64), new Vector2(560, 160), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        var bg = LoginLook.Rect(message.gameObject, "Back", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var bgImg = bg.AddComponent<Image>();
        bgImg.color = LoginLook.Ink;
        // Half the line's height of 96, which gives the background fully round ends like those of
        // the buttons.
        bgImg.cornerRadius = 48;
        bg.transform.SetAsFirstSibling();
        message.gameObject.SetActive(false);

        // The component was created before its panels, so that their buttons could be tied to it;
        // the references back to the panels can be set only now.
        update.AskUpdate = ask;
        update.LoadingImage = loading;
        update.InstallImage = install;
        update.Message = message;
    }

    /// <summary>
    /// Builds the notice for a consent that could not be loaded, with a way to try again and a way
    /// back. The buttons get no listener here; they are handed to ConsentProblem on the overlay,
    /// whose object carries the name that class defines.
    /// </summary>
    private static void BuildConsentProblem(GameObject root)
    {
        var go = LoginLook.Overlay(root, ConsentProblem.ObjectName, new Vector2(-560, -240), new Vector2(560, 240), out var card);
        var problem = go.AddComponent<ConsentProblem>();
        LoginLook.Label(card, "Title", "CONSENT_UNAVAILABLE_TITLE", "The consent could not be loaded", 40, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(64, -120), new Vector2(-64, -56), new Vector2(0, 1), Vector2.One).fontStyle = FontStyle.Bold;
        LoginLook.Label(card, "Text", "CONSENT_UNAVAILABLE", "Before you go on, your clinic asks for your privacy consent. Check the connection and try again.", 32, LoginLook.Muted, TextAnchor.UpperLeft, new Vector2(64, -264), new Vector2(-64, -136), new Vector2(0, 1), Vector2.One);
        problem.RetryButton = LoginLook.Pill(card, "Retry", "RETRY", "Try again", true, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(16, 48), new Vector2(-64, 144));
        problem.BackButton = LoginLook.Pill(card, "Back", "BACK_LABEL", "Back", false, Vector2.Zero, new Vector2(0.5f, 0), new Vector2(64, 48), new Vector2(-16, 144));
        go.SetActive(false);
    }

    /// <summary>
    /// Builds the notice for a missing connection, switched off and under the name that
    /// NoConnectionPanel defines. Its only button gets no listener here either, it is passed to the
    /// component as the one that closes the panel.
    /// </summary>
    private static void BuildNoConnection(GameObject root)
    {
        var go = LoginLook.Overlay(root, NoConnectionPanel.ObjectName, new Vector2(-560, -220), new Vector2(560, 220), out var card);
        var panel = go.AddComponent<NoConnectionPanel>();
        LoginLook.Label(card, "Title", "NO_CONNECTION_TITLE", "No connection", 56, LoginLook.Ink, TextAnchor.UpperLeft, new Vector2(64, -136), new Vector2(-64, -56), new Vector2(0, 1), Vector2.One).fontStyle = FontStyle.Bold;
        LoginLook.Label(card, "Text", "NO_CONNECTION_TEXT", "The tablet can't reach the clinic. Check the Wi-Fi and try again.", 32, LoginLook.Muted, TextAnchor.UpperLeft, new Vector2(64, -264), new Vector2(-64, -152), new Vector2(0, 1), Vector2.One);
        panel.CloseButton = LoginLook.Pill(card, "Ok", "OK", "OK", true, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-384, 48), new Vector2(-64, 144));
        go.SetActive(false);
    }
}
