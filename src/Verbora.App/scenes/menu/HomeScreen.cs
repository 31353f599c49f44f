/*
 * Lays out the learner's home in code and connects it to the components that run it. Build puts
 * MainMenu on the root and passes it through one builder per block; the header, level, stage and
 * practice builders store the widgets that change later in its fields, while the grade row fills a
 * Grades component on its own card. BuildMusic is independent of the rest. LinkHeader has to run
 * after Build, because it starts from the picture that the header builder stored.
 */
using System.Numerics;
using Verbora.App.Catalogue;
using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>
/// The home screen of the "Menu" scene: header with picture and name, level card, stage card with its strip,
/// grade row and practice button (the bar below it is BottomBar's).
/// </summary>
public static class HomeScreen
{
    private static readonly Color LevelFill = Color.Hex("#F59E0B");
    private static readonly Color StageFill = Color.Hex("#22C55E");
    private static readonly Color GradeReached = Color.Hex("#86EFAC");
    private static readonly Color GradeNotReached = Color.Hex("#EEF0F7");

    /// <summary>Persian labels of the grade row; Free has no stage name of its own, so the row calls it the start.</summary>
    private static string GradeLabel(Grades.Grade grade) =>
        grade == Grades.Grade.Free ? "شروع" : ListCourses.ConvertStageToRegularPersianWords((ListCourses.Stages)(int)grade);

    /// <summary>Builds the home in its root <paramref name="main"/> ("Main"); returns the home's component.
    /// The bottom bar comes with <see cref="BottomBar.Build"/> once the sections it opens exist.</summary>
    public static MainMenu Build(GameObject main)
    {
        // The component comes first because the builders below write into it.
        var menu = main.AddComponent<MainMenu>();
        menu.fetch_menu_details_url = AppConfig.MenuDetailsPath;
        menu.watched_content_url = AppConfig.WatchedPath;
        menu.red = Theme.Error;
        menu.black = Theme.Text;
        // The audio source must exist before the grade card and the practice button are built,
        // since both copy menu.audioSource at that moment and would otherwise receive null.
        menu.audioSource = main.AddComponent<AudioSource>();
        menu.increaseLevel = AppSounds.Get(AppSounds.LevelUp);
        menu.decreaseLevel = AppSounds.Get(AppSounds.LevelDown);

        BuildHeader(main.transform, menu);
        BuildLevelCard(main.transform, menu);
        BuildStageCard(main.transform, menu);
        BuildGradeCard(main.transform, menu);
        BuildPracticeButton(main.transform, menu);
        return menu;
    }

    // ---- Music ----

    /// <summary>The background music under <paramref name="canvas"/>; it plays under the sign-in screens too.</summary>
    public static void BuildMusic(RectTransform canvas)
    {
        var go = Ui.Node(canvas, "Music");
        var source = go.AddComponent<AudioSource>();
        source.volume = 0.5f;
        go.AddComponent<Music>(m =>
        {
            m.source = source;
            m.musicClip = AppSounds.Get(AppSounds.MusicLoop);
        });
    }

    // ---- Header: picture, name, greeting, current stage ----

    private static void BuildHeader(RectTransform main, MainMenu menu)
    {
        var header = Ui.Panel(main, "Header", Theme.Primary, 90);
        header.raycastTarget = false;
        // The band starts 100 above the root's top edge, which pushes its upper corners, rounded
        // by 90, out of view. Positions inside it count from that raised edge: the brand at -150
        // appears 50 below the top of the root.
        header.transform.TopBand(-100, 700);
        // Soft circles give the band some depth.
        Pictures.Decoration(header.transform, new Vector2(0, 1), new Vector2(-120, -40), 460);
        Pictures.Decoration(header.transform, new Vector2(1, 0), new Vector2(120, 40), 320);

        Ui.Text(header.transform, "Brand", "وربورا", 50, Theme.OnPrimary, TextAnchor.MiddleCenter, bold: true)
            .transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(600, 90));

        var avatar = Ui.Panel(header.transform, "Avatar", Theme.OnPrimary, 56);
        avatar.raycastTarget = false;
        avatar.transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Theme.CardMargin - 12, -270), new Vector2(190, 190));
        var silhouette = Ui.Panel(avatar.transform, "Placeholder", Theme.PrimaryDark, 48);
        silhouette.raycastTarget = false;
        silhouette.transform.Stretch();
        // An inset of 8 on each side leaves a rim of the avatar's own colour around the
        // placeholder.
        silhouette.transform.offsetMin = new Vector2(8, 8);
        silhouette.transform.offsetMax = new Vector2(-8, -8);
        var person = Ui.Panel(silhouette.transform, "Person", Color.Hex("#C7D2FE"));
        person.sprite = AppArt.Person;
        person.raycastTarget = false;
        person.transform.Stretch();
        var picture = new GameObject("Profile", silhouette.transform).AddComponent<RawImage>();
        picture.raycastTarget = false;
        // The picture lies over the drawn person and starts fully transparent, so the person shows
        // through until the picture is given a visible colour.
        picture.color = Color.clear;
        picture.transform.Stretch();
        menu.profile = picture;

        // The right edge for the texts beside the avatar: the avatar's own inset (card margin +
        // 12), its width of 190 and a gap of 36. That is 238 plus the card margin, negative
        // because it is measured leftwards from the right edge.
        var nameRight = -Theme.CardMargin - 12 - 190 - 36;
        menu.fullname = Ui.Text(header.transform, "FullName", "", 56, Theme.OnPrimary, TextAnchor.MiddleRight, bold: true);
        menu.fullname.wrap = false;
        // The learner's own text: shown as written, never as markup.
        menu.fullname.richText = false;
        menu.fullname.transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(nameRight, -276), new Vector2(680, 84));
        Ui.Text(header.transform, "Greeting", "خوش اومدی! امروز هم یه قدم جلوتر بریم.", 34, Theme.OnPrimary.WithAlpha(0.85f))
            .transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(nameRight, -366), new Vector2(680, 56));

        var chip = Ui.Panel(header.transform, "StageChip", Theme.HeaderTint, 32);
        chip.raycastTarget = false;
        chip.transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(nameRight, -434), new Vector2(340, 64));
        Ui.Text(chip.transform, "Caption", "مدرک:", 30, Theme.OnPrimary.WithAlpha(0.85f))
            .transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-26, 0), new Vector2(110, 60));
        menu.miniStageTitle = Ui.Text(chip.transform, "MiniStageTitle", "", 30, Theme.OnPrimary, bold: true);
        menu.miniStageTitle.wrap = false;
        menu.miniStageTitle.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-136, 0), new Vector2(190, 60));
        // The component sits on the header rather than on the chip it hides, so it stays active
        // while the chip is off and can bring it back once the label has text.
        var hide = header.gameObject.AddComponent<HideWhenEmpty>();
        hide.label = menu.miniStageTitle;
        hide.target = chip.gameObject;
    }

    // ---- Level card: badge with the sliding number, experience bar, glow and cheers ----

    private static void BuildLevelCard(RectTransform main, MainMenu menu)
    {
        // The blocks of the home are stacked by hand with gaps of 30: this card covers 520 to 790,
        // the stage card 820 to 1150, the grade card 1180 to 1510 and the practice button 1540 to
        // 1720. A change of height here means moving everything below.
        var card = Cards.Placed(main, "LevelCard", 520, 270);

        var badge = Ui.Node(card, "Badge");
        badge.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(200, 200));

        var glow = Ui.Panel(badge.transform, "Glow", Theme.Accent);
        glow.sprite = AppArt.Glow;
        glow.raycastTarget = false;
        // Centred on the 200 wide badge, the 440 wide glow reaches 120 past it on each side. It is
        // created before the ring so that it is drawn behind it.
        glow.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 440));
        glow.gameObject.AddComponent<CanvasGroup>();
        glow.gameObject.AddComponent<CanvasGroupAlphaYoyo>(y => { y.minAlpha = 0.35f; y.maxAlpha = 1f; y.duration = 0.8f; });
        var sparkles = Ui.Node(glow.transform, "Sparkles");
        sparkles.transform.Stretch();
        sparkles.AddComponent<ConfettiEffect>(c =>
        {
            // With no burst, the sparkles come as a steady trickle from the emit rate, unlike the
            // level-up cheer, which throws 44 pieces at once.
            c.burstCount = 0;
            c.emitRate = 14;
            c.minSpeed = 60;
            c.maxSpeed = 160;
            c.spread = 180;
            c.gravity = -260;
            c.lifetime = 1.3f;
            c.startRadius = 110;
            c.pieceSize = new Vector2(44, 44);
            // Takes the fourth sparkle frame as a still picture, so the array needs at least four
            // entries or building the home throws.
            c.sprite = AppArt.Sparkles[3];
            c.palette = [Color.Hex("#FDE68A"), Color.white, Color.Hex("#FBBF24")];
        });
        glow.gameObject.SetActive(false);
        menu.glowingEffect = glow.gameObject;

        var ring = Ui.Panel(badge.transform, "Ring", Theme.Primary);
        ring.sprite = AppArt.Circle;
        ring.raycastTarget = false;
        ring.transform.Stretch();
        var face = Ui.Panel(ring.transform, "Face", Theme.Surface);
        face.sprite = AppArt.Circle;
        face.raycastTarget = false;
        face.transform.Stretch();
        // The inset of 14 is what makes the ring visible: a 172 wide face on a 200 wide disc.
        face.transform.offsetMin = new Vector2(14, 14);
        face.transform.offsetMax = new Vector2(-14, -14);

        var number = Ui.Text(face.transform, "Level", "1", 84, Theme.Text, TextAnchor.MiddleCenter, bold: true);
        number.wrap = false;
        number.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(160, 100));
        menu.lvlText = number;
        // The animation component lives on the label's own object and is given that label, so
        // lvlText and animatedNumber refer to the same number on screen.
        menu.animatedNumber = number.gameObject.AddComponent<AnimatedNumberText>(a => a.text = number);
        Ui.Text(face.transform, "Caption", "سطح", 28, Theme.TextMuted, TextAnchor.MiddleCenter)
            .transform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(140, 40));

        // Right edge for the card's texts and bar: 36 of margin, the badge's 200 and a gap of 40
        // give -276. It repeats the badge's placement above, so the two must change together.
        var contentRight = -36 - 200 - 40;
        Ui.Text(card, "Title", "سطح تو", 44, Theme.Text, bold: true)
            .transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(contentRight, -40), new Vector2(560, 64));
        Ui.Text(card, "Hint", "با هر جواب درست، تجربه‌ات بیشتر می‌شه.", 30, Theme.TextMuted)
            .transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(contentRight, -106), new Vector2(600, 50));

        var track = Ui.Panel(card, "LevelBar", Theme.Track, 22);
        track.raycastTarget = false;
        track.transform.anchorMin = new Vector2(0, 0);
        track.transform.anchorMax = new Vector2(1, 0);
        track.transform.pivot = new Vector2(1, 0);
        // Both anchors are on the bottom edge, so the offsets give the size directly: from 40 in
        // on the left to 276 in on the right, and from 56 to 100 up. The height of 44 is twice the
        // corner radius of 22, which makes the ends round; the experience text starts 4 above.
        track.transform.offsetMin = new Vector2(40, 56);
        track.transform.offsetMax = new Vector2(contentRight, 100);
        var fill = Pictures.HorizontalFill(track.transform, "Fill", LevelFill, 22);
        fill.gameObject.AddComponent<ProgressBarUtility>();
        menu.levelSlider = fill;
        menu.xpText = Ui.Text(card, "Experience", "", 32, Theme.TextMuted, TextAnchor.MiddleLeft, bold: true);
        menu.xpText.wrap = false;
        menu.xpText.transform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 104), new Vector2(300, 44));
        // The method is passed, not called, so each cheer made from the template gets its own
        // confetti and star.
        menu.cheeringEffect = new Template("Cheer", CheerTemplate);
    }

    /// <summary>The level-up cheer: a burst of confetti and a flaring star, thrown from where it is placed.</summary>
    private static GameObject CheerTemplate(RectTransform? parent)
    {
        var root = new GameObject("Cheer", parent);
        // The root is just a small point to position; the star is centred on it and spreads well
        // past its 10 by 10 box.
        root.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        root.AddComponent<ConfettiEffect>(c => c.burstCount = 44);
        var flare = Ui.Panel(root.transform, "Flare", Color.Hex("#FDE68A"));
        flare.raycastTarget = false;
        flare.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260));
        var animator = flare.gameObject.AddComponent<UIImageAnimator>(a =>
        {
            a.image = flare;
            a.frames = AppArt.Sparkles;
            a.fps = 15;
        });
        // Started by hand once the image, frames and speed have been assigned, as the animator
        // needs them to play.
        animator.Run();
        return root;
    }

    // ---- Stage card: title, percent, bar and the strip ----

    private static void BuildStageCard(RectTransform main, MainMenu menu)
    {
        var card = Cards.Placed(main, "StageCard", 820, 330);
        Ui.Text(card, "Caption", "مرحله‌ی آموزشی", 30, Theme.TextMuted)
            .transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-44, -36), new Vector2(500, 48));
        menu.stageTitle = Ui.Text(card, "StageTitle", "", 52, Theme.Text, bold: true);
        menu.stageTitle.wrap = false;
        menu.stageTitle.transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-44, -84), new Vector2(600, 76));
        menu.stagePercent = Ui.Text(card, "StagePercent", "0%", 56, StageFill, TextAnchor.MiddleLeft, bold: true);
        menu.stagePercent.wrap = false;
        menu.stagePercent.rightToLeft = false;
        menu.stagePercent.transform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(44, -70), new Vector2(300, 90));

        var bar = Ui.Panel(card, "StageBar", Theme.Track, 18);
        bar.raycastTarget = false;
        bar.transform.TopBand(176, 36, 44);
        var fill = Ui.Panel(bar.transform, "Fill", StageFill, 18);
        fill.raycastTarget = false;
        // The slider serves as a display: it takes no input, has no colour transition, and fills
        // from the right to suit Persian reading.
        var slider = bar.gameObject.AddComponent<Slider>(s =>
        {
            s.interactable = false;
            s.transition = Selectable.Transition.None;
            s.direction = Slider.Direction.RightToLeft;
        });
        // The range is set before the value, so the starting value is read against 0 to 1.
        slider.minValue = 0;
        slider.maxValue = 1;
        slider.fillRect = fill.transform;
        // Zero offsets leave the fill exactly as large as its anchors say, with no fixed border
        // added at either end.
        fill.transform.offsetMin = Vector2.Zero;
        fill.transform.offsetMax = Vector2.Zero;
        // Starts at the floor that MainMenu itself defines, so the bar's first look and the menu's
        // lowest value come from one constant.
        slider.value = MainMenu.StageBarFloor;
        bar.gameObject.AddComponent<ProgressBarUtility>();
        menu.stageSlider = slider;
        Ui.Text(card, "Hint", "پیشرفتت تا مرحله‌ی بعد", 28, Theme.TextMuted)
            .transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-44, -222), new Vector2(500, 44));

        var strip = Ui.Node(card, "Strip");
        strip.transform.TopBand(276, 30, 44);
        var row = strip.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10;
        // Reversing the layout puts the first grade at the right end while the children, and the
        // menu's list, stay in enum order.
        row.reverseArrangement = true;
        row.childControlWidth = row.childControlHeight = true;
        row.childForceExpandWidth = row.childForceExpandHeight = true;
        // GetValues returns the grades sorted by their numeric value, so menu.stages follows that
        // order too. A grade added to the enum gets a segment here without further work, and the
        // segments narrow to share the row.
        foreach (var grade in Enum.GetValues<Grades.Grade>())
        {
            var segment = Ui.Panel(strip.transform, "Stage" + grade, Theme.Track, 15);
            segment.raycastTarget = false;
            var green = Pictures.HorizontalFill(segment.transform, "Green", StageFill, 15);
            var tick = Ui.Panel(segment.transform, "Tick", Theme.OnPrimary);
            tick.sprite = AppArt.Tick;
            tick.raycastTarget = false;
            tick.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
            tick.gameObject.SetActive(false);
            menu.stages.Add(new MainMenu.Stage { stage = segment.gameObject, green = green, tick = tick.gameObject });
        }
    }

    // ---- Grade row ----

    private static void BuildGradeCard(RectTransform main, MainMenu menu)
    {
        var card = Cards.Placed(main, "GradeCard", 1180, 330);
        Ui.Text(card, "Title", "مدرک‌های تو", 40, Theme.Text, bold: true)
            .transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-44, -30), new Vector2(500, 60));

        var gridNode = Ui.Node(card, "Row");
        gridNode.transform.TopBand(104, 200, 36);
        var grid = gridNode.AddComponent<GridLayoutGroup>();
        grid.startCorner = GridLayoutGroup.Corner.UpperRight;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Four cells of 224 with three gaps of 12 take 932 across, and two rows of 88 with a gap
        // of 20 take 196 of the 200 set aside. That holds eight grades; a ninth would start a
        // third row below the space reserved.
        grid.constraintCount = 4;
        grid.cellSize = new Vector2(224, 88);
        grid.spacing = new Vector2(12, 20);
        grid.childAlignment = TextAnchor.UpperCenter;

        var grades = card.gameObject.AddComponent<Grades>(g =>
        {
            g.green = GradeReached;
            g.white = GradeNotReached;
            g.audioSource = menu.audioSource;
            g.newStage = AppSounds.Get(AppSounds.StageUp);
            g.removalStage = AppSounds.Get(AppSounds.StageDown);
        });
        foreach (var grade in Enum.GetValues<Grades.Grade>())
        {
            var badge = Ui.Panel(gridNode.transform, "Grade" + grade, GradeNotReached, 44);
            badge.raycastTarget = false;
            // The fill starts at its full amount in the not-reached colour, so a badge looks
            // complete and plain before Grades changes it.
            var bg = Pictures.HorizontalFill(badge.transform, "Background", GradeNotReached, 44, amount: 1);
            // GradeLabel gives Free its own word and casts any other grade through int to a course
            // stage. The names are therefore right just as long as both enums use the same numbers
            // for the same steps.
            var text = Ui.Text(badge.transform, "Name", GradeLabel(grade), 30, Theme.Text, TextAnchor.MiddleCenter, bold: true);
            text.wrap = false;
            text.transform.Stretch();
            // The box is inset more on the left, the side where the tick sits, so the centred name
            // leans away from it.
            text.transform.offsetMin = new Vector2(40, 0);
            text.transform.offsetMax = new Vector2(-12, 0);
            var tick = Ui.Panel(badge.transform, "Tick", Color.Hex("#15803D"));
            tick.sprite = AppArt.Tick;
            tick.raycastTarget = false;
            tick.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(36, 36));
            tick.gameObject.SetActive(false);
            // The item carries its grade along with its widgets, so it can be matched by grade and
            // not just by its position in the list.
            grades.gradeItems.Add(new Grades.GradeItem { grade = grade, _bg = bg, _text = text, _tick = tick.gameObject });
        }
    }

    // ---- Practice ----

    private static void BuildPracticeButton(RectTransform main, MainMenu menu)
    {
        var holder = Ui.Node(main, "Practice");
        holder.transform.TopBand(1540, 180, Theme.CardMargin);

        // The halo is created before the button and so lies behind it, reaching 14 beyond it on
        // all sides; that rim is the part seen pulsing.
        var halo = Ui.Panel(holder.transform, "Halo", Theme.Primary.WithAlpha(0.5f), 100);
        halo.raycastTarget = false;
        halo.transform.Stretch();
        halo.transform.offsetMin = new Vector2(-14, -14);
        halo.transform.offsetMax = new Vector2(14, 14);
        halo.gameObject.AddComponent<CanvasGroup>();
        // The starting alpha equals the minimum, so the pulse begins at its faintest and brightens
        // first.
        halo.gameObject.AddComponent<CanvasGroupAlphaYoyo>(y => { y.minAlpha = 0.1f; y.maxAlpha = 0.7f; y.alpha = 0.1f; y.duration = 1.2f; });

        var image = Ui.Panel(holder.transform, "PlayButton", Theme.Primary, 90);
        image.transform.Stretch();
        var button = Ui.Pressable(image, menu.PlayQA);
        // The click feedback plays through the menu's audio source, so the button needs none of
        // its own.
        ClickFeedback.Add(image.gameObject, menu.audioSource);
        Ui.Text(image.transform, "Label", "شروع تمرین امروز", 54, Theme.OnPrimary, TextAnchor.MiddleCenter, bold: true)
            .transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(900, 80));
        Ui.Text(image.transform, "Hint", "سؤال‌های درس امروز منتظرتن", 30, Theme.OnPrimary.WithAlpha(0.8f), TextAnchor.MiddleCenter)
            .transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -38), new Vector2(900, 50));
        menu.playButton = button;
    }

    // ---- Ways out of the home ----

    /// <summary>The header's ways to the profile (the picture) and to the referral revenue (a chip under the name),
    /// each built when first pressed if it was not yet.</summary>
    public static void LinkHeader(MainMenu menu, LaterPart profile, LaterPart revenue)
    {
        // The picture sits in the avatar's frame, on the header band.
        var avatarFrame = menu.profile!.transform.parent!.parent!;
        // The climb goes from the picture to the placeholder, to the avatar frame, to the header,
        // and depends on exactly the nesting made in BuildHeader. Another layer in between would
        // make the wrong object pressable.
        var header = avatarFrame.parent!;
        var avatar = avatarFrame.gameObject.GetComponent<Image>()!;
        // BuildHeader made the frame ignore the pointer, so it has to be switched on here for
        // presses to land. The placeholder, person and picture above it stay switched off and let
        // the press through.
        avatar.raycastTarget = true;
        Ui.Pressable(avatar, () => profile.Get().SetActive(true));
        ClickFeedback.Add(avatar.gameObject, menu.audioSource);
        var invite = Ui.Button(header, "Invite", "دعوت و درآمد", Theme.HeaderTint, Theme.OnPrimary, () => revenue.Get().SetActive(true), radius: 32);
        // The same vertical position and height as the stage chip, but hung from the left edge, so
        // the two line up in one row.
        invite.transform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(Theme.CardMargin, -434), new Vector2(300, 64));
        invite.GetComponentInChildren<Label>(includeInactive: true)!.fontSize = 30;
        ClickFeedback.Add(invite.gameObject, menu.audioSource);
    }
}
