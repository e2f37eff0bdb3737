/*
 * Builds the whole menu scene from code: first the showroom with floor, stand, car selector,
 * camera and props, then the canvas with its car and level columns. The selector and the level
 * carousel hold the state, and the buttons merely call their methods. Build creates each shared
 * object before the helper that needs it, passing the stand to the camera and the navigator to
 * both columns. Each helper adds its buttons to the navigator's one list, so the order of the
 * calls is also the focus order. The level pictures still missing are left to a LevelPictureMaker,
 * which fills them in while the menu runs.
 */
using System.Numerics;
using Game.Data;
using Game.Modelling;
using Game.Scenes.Levels;
using Platform;
using Ruvex;
using static Game.Scenes.Menu.MenuWidgets;

namespace Game.Scenes.Menu;

/// <summary>
/// The menu the game opens in: the chosen car on a turntable stand under a camera circling it, its
/// name with previous and next buttons, the paint colours, the carousel of levels with Start, and
/// Options and Quit. Keyboard, gamepad and mouse all work it.
/// </summary>
public static class MenuScene
{
    public const string Name = "m";

    /// <summary>The paint buttons, as colour codes: what the store keeps under "SecilenRenk".</summary>
    public static readonly (string Name, string Code)[] Paints =
    {
        ("Red", "#C41410"), ("Blue", "#1038A0"), ("Yellow", "#F0B814"), ("Green", "#1C7A34"),
        ("White", "#E8EAEC"), ("Black", "#141518"), ("Orange", "#E86A10"), ("Silver", "#9AA0A8"),
    };

    /// <summary>
    /// The plinth's centre is placed at half this height, so its base rests on the floor at 0 and
    /// its top lies at 0.3.
    /// </summary>
    public const float StandHeight = 0.3f;

    public static void Build()
    {
        Stage();
        var stand = Stand();
        var selector = new SceneObject("Car selector").AddComponent<CarSelector>();
        selector.carPrefabs = GameData.DrivableCars();
        // Cars are shown at the transform Stand returns, which is the marker on top of the plinth
        // and not the plinth's centre.
        selector.carDisplayTransform = stand;
        var paint = selector.SceneObject.AddComponent<RenkSecSC>();
        var display = selector.SceneObject.AddComponent<DisplayCar>();
        display.Selector = selector;
        display.Paint = paint;
        Camera(stand);
        Props();

        var loading = LoadingScreen.Build();
        var ads = new SceneObject("Advertisements");
        var interstitial = ads.AddComponent<InterstitialAd>();
        ads.AddComponent<AdsInitializer>().interstitialAd = interstitial;
        CircuitPlay.Music();

        var canvas = Canvas("Menu", 0).SceneObject;
        var main = Fill(canvas, "Main").SceneObject;
        var nav = main.AddComponent<MenuNavigator>();
        nav.FocusFrame = FocusFrame(main);
        var carousel = main.AddComponent<LevelSecSC>();
        // The carousel takes the panel's scene object, not the LoadingPanel component; that object
        // is the sheet LoadingScreen leaves inactive.
        carousel.yuklemePaneli = loading.SceneObject;

        TitleBar(main);
        // This call must precede LevelColumn for the focus list to come out as intended: Start
        // (inserted at the front), the two car buttons, eight paints, the two level buttons, then
        // Options and Quit, 15 items in all.
        CarColumn(main, nav, selector, display, paint);
        LevelColumn(main, nav, carousel);

        // Declared ahead of the call because the closing callback needs the panel that the call
        // returns. It is null until the assignment below, so the callback may run only after that.
        SceneObject? optionsPanel = null;
        var options = OptionsPanel.Build(canvas, () =>
        {
            optionsPanel!.SetActive(false);
            main.SetActive(true);
        });
        optionsPanel = options.SceneObject;
        // The anchor is also the button's pivot, so x gives the right edge. Quit spans 30 to 290
        // from the screen's right side and Options starts at 320, which leaves a gap of 30.
        var optionsButton = Button(main, "Options", "Options", Vector2.One, new Vector2(-320f, -30f), new Vector2(260f, 76f), 32f);
        optionsButton.AddListener(() =>
        {
            main.SetActive(false);
            optionsPanel.SetActive(true);
        });
        var quit = Button(main, "Quit", "Quit", Vector2.One, new Vector2(-30f, -30f), new Vector2(260f, 76f), 32f);
        quit.AddListener(() => Engine.Require().Quit());
        // Focus order: the top row first is not what a player wants; start on Start.
        nav.Items.Add(optionsButton);
        nav.Items.Add(quit);
    }

    private static void Stage()
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.95f, 0.88f);
        light.Intensity = 1.1f;
        light.AmbientIntensity = 0.45f;
        light.Shadows = true;
        sun.Transform.EulerAngles = new Vector3(55f, -30f, 0f);

        new SceneObject("GroundDetection").AddComponent<GroundDetection>().DefaultGroundConfig = Grounds.Asphalt();
        var floor = new SceneObject("Floor");
        // The collider is 1 thick and centred here, which puts its upper face at height 0, where
        // the stand and the props rest.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        var floorView = new SceneObject("Floor view", floor);
        // Lifts the visible plane by half the collider's thickness, so what is seen and what is
        // collided with are both at height 0.
        floorView.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var renderer = floorView.AddComponent<MeshRenderer>();
        renderer.Mesh = Shapes.Plane(80f, 20, Color.White, "Floor");
        renderer.Material = new Material("Showroom floor", new Color(0.2f, 0.22f, 0.25f));

        // A curved wall behind the stand, so the car stands out against something.
        var wall = new SceneObject("Backdrop");
        var wallView = wall.AddComponent<MeshRenderer>();
        // Without caps the cylinder is an open tube, a wall all the way round with neither lid nor
        // floor. Its height of 9 and its centre at 4.5 make it stand on the ground.
        wallView.Mesh = Primitives.Cylinder(16f, 9f, 48, Color.White, caps: false, name: "Backdrop");
        wallView.Material = new Material("Backdrop", new Color(0.32f, 0.36f, 0.44f));
        wallView.CastShadows = false;
        wall.Transform.Position = new Vector3(0f, 4.5f, 0f);
    }

    /// <summary>The turntable: a low round plinth, its top where the car stands.</summary>
    private static Transform Stand()
    {
        var stand = new SceneObject("Display stand");
        stand.Transform.Position = new Vector3(0f, StandHeight * 0.5f, 0f);
        stand.AddComponent<BoxCollider>().Size = new Vector3(5.6f, StandHeight, 5.6f);
        var view = new SceneObject("Plinth", stand).AddComponent<MeshRenderer>();
        view.Mesh = Primitives.Cylinder(3.4f, StandHeight, 64, Color.White, name: "Plinth");
        view.Material = new Material("Plinth", new Color(0.55f, 0.57f, 0.6f));
        var rim = new SceneObject("Rim", stand).AddComponent<MeshRenderer>();
        // Slightly wider than the plinth but only 60% as high and on the same centre, the rim
        // shows as a glowing band from height 0.06 to 0.24 round the plinth's side.
        rim.Mesh = Primitives.Cylinder(3.5f, StandHeight * 0.6f, 64, Color.White, name: "Rim");
        rim.Material = new Material("Rim", new Color(0.96f, 0.55f, 0.12f)) { EmissionColor = new Color(0.5f, 0.25f, 0.04f) };
        var top = new SceneObject("Stand top", stand);
        // Relative to the stand's centre: 0.15 reaches the plinth's top and 0.02 more is
        // clearance, so the car's place is at world height 0.32.
        top.Transform.LocalPosition = new Vector3(0f, StandHeight * 0.5f + 0.02f, 0f);
        return top.Transform;
    }

    /// <summary>The showcase camera circling the stand, at the distance that suits what stands on it.</summary>
    private static void Camera(Transform stand)
    {
        // The full name is needed because this method is also called Camera and would hide the
        // type in an expression. As a type argument, as on the next line, the short name still
        // finds the type.
        var camera = new SceneObject("Main Camera") { Tag = Platform.Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 46f;
        cam.ClearColor = new Color(0.1f, 0.12f, 0.16f);
        camera.AddComponent<AudioListener>();
        // The camera aims at a child of the stand top, 0.55 above it (world height 0.87), so it
        // looks at the car's body rather than at the plinth, and follows if the stand is moved.
        var look = new SceneObject("Look point", stand.SceneObject);
        look.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        var showcase = camera.AddComponent<AutoRotateCamera>();
        showcase.targetObject = look.Transform;
        showcase.playerRotationSpeed = 10f;
        showcase.height = 1.9f;
    }

    /// <summary>Showroom props round the edge of the floor: eight of the ten kinds, on eight of the twelve places, drawn at random.</summary>
    private static void Props()
    {
        var kinds = new List<SceneObject>();
        // Makes one template for the spawner to draw from. It is created detached, unlike the
        // places below, because it serves as a pattern and is not itself a prop on the floor.
        void Kind(string name, Mesh mesh)
        {
            var template = SceneObject.CreateDetached(name);
            var r = template.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = new Material(name, Color.White);
            kinds.Add(template);
        }
        Kind("Cone", PropModels.Cone());
        Kind("Tyre stack", PropModels.TyreStack());
        Kind("Red barrel", PropModels.Barrel(new Color(0.8f, 0.12f, 0.1f)));
        Kind("Blue barrel", PropModels.Barrel(new Color(0.1f, 0.25f, 0.75f)));
        Kind("Crate", PropModels.Crate());
        Kind("Marker post", PropModels.MarkerPost());
        // A model listed twice can turn up twice in the same showroom. Cone, tyre stack and crate
        // have two entries each, the barrel three in different colours, and the marker post one.
        Kind("Second cone", PropModels.Cone());
        Kind("Second tyre stack", PropModels.TyreStack());
        Kind("Yellow barrel", PropModels.Barrel(new Color(0.9f, 0.7f, 0.1f)));
        Kind("Second crate", PropModels.Crate());
        var places = new SceneObject("Prop places");
        var spawner = places.AddComponent<RandomSpawner>();
        spawner.objectsToSpawn = kinds;
        spawner.numberOfObjectsToSpawn = 8;
        for (int i = 0; i < 12; i++)
        {
            // The half step shifts the ring of twelve so that no place lies exactly on an axis:
            // the angles run 15, 45 and so on up to 345 degrees. Place 1 is thus at about x 1.68,
            // z 6.28.
            float a = (i + 0.5f) * MathF.PI * 2f / 12f;
            var place = new SceneObject($"Prop place {i + 1}", places);
            place.Transform.Position = new Vector3(MathF.Sin(a) * 6.5f, 0f, MathF.Cos(a) * 6.5f);
            // Turning by 1.7 times the place's angle gives neighbours unrelated headings, such as
            // 25.5 and 76.5 degrees for the first two, so the ring looks less regular.
            place.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * 1.7f);
            spawner.spawnPoints.Add(place.Transform);
        }
    }

    private static void TitleBar(SceneObject main)
    {
        var title = Rect(main, "Title", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -24f), new Vector2(600f, 90f), new Vector2(0f, 1f));
        Label(title.SceneObject, "RUVEX", 78f, TextAlignment.MiddleLeft, AccentColor, bold: true);
        var hint = Rect(main, "Hint", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(1100f, 40f), new Vector2(0.5f, 0f));
        Label(hint.SceneObject, "arrows / d-pad: choose    Enter / A: select    Esc / B: back", 24f, TextAlignment.MiddleCenter, DimTextColor);
    }

    /// <summary>Left: the car's name between previous and next, and the paint swatches under it.</summary>
    private static void CarColumn(SceneObject main, MenuNavigator nav, CarSelector selector, DisplayCar display, RenkSecSC paint)
    {
        // Anchor and pivot are both the bottom left corner, so the position is that corner's
        // offset. The 70 below the panel keeps it above the hint line, which ends at 54.
        var column = Rect(main, "Car panel", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(30f, 70f), new Vector2(560f, 350f), Vector2.Zero);
        Panel(column);
        var c = column.SceneObject;
        // The anchors stretch across the panel and the negative width takes 40 off, so the heading
        // is 520 wide in a panel of 560, with 20 free on either side.
        var heading = Rect(c, "Heading", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -12f), new Vector2(-40f, 44f), new Vector2(0.5f, 1f));
        Label(heading.SceneObject, "CAR", 28f, TextAlignment.MiddleLeft, DimTextColor, bold: true);
        var name = Rect(c, "Car name", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(340f, 80f), new Vector2(0.5f, 1f));
        // Starts empty; the label is handed to the DisplayCar, which also holds the selector.
        display.NameText = Label(name.SceneObject, "", 38f, TextAlignment.MiddleCenter, TextColor, bold: true);
        var previous = Button(c, "Previous car", "<", new Vector2(0f, 1f), new Vector2(20f, -64f), new Vector2(84f, 80f), 48f);
        previous.AddListener(selector.PreviousCar);
        var next = Button(c, "Next car", ">", new Vector2(1f, 1f), new Vector2(-20f, -64f), new Vector2(84f, 80f), 48f);
        next.AddListener(selector.NextCar);
        nav.Items.Add(previous);
        nav.Items.Add(next);

        var paintHeading = Rect(c, "Paint heading", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -160f), new Vector2(-40f, 40f), new Vector2(0.5f, 1f));
        Label(paintHeading.SceneObject, "PAINT", 28f, TextAlignment.MiddleLeft, DimTextColor, bold: true);
        const int perRow = 4;
        const float size = 92f, gap = 26f;
        for (int i = 0; i < Paints.Length; i++)
        {
            var (paintName, code) = Paints[i];
            // The swatch's colour is parsed from the same code its click passes on, so the button
            // cannot show a different paint from the one it asks for.
            HtmlColour.TryParse(code, out var colour);
            // Remainder and quotient of i give column and row. Paint 5 is in column 1 of row 1, at
            // x 154 and y about -278. Two rows end about 335 below the top of a panel 350 high, so
            // a ninth paint would need a taller panel or smaller swatches.
            float x = 36f + (i % perRow) * (size + gap);
            float y = -205f - (i / perRow) * (size * 0.62f + 16f);
            var swatch = Button(c, paintName + " paint", "", new Vector2(0f, 1f), new Vector2(x, y), new Vector2(size, size * 0.62f), 20f, colour);
            // Replaces the greyish resting tint that Button sets, which would dull the colour on
            // offer. With both tints white, pointing at a swatch does not change its shade.
            swatch.NormalColor = Color.White;
            swatch.HighlightedColor = Color.White;
            // Declared inside the loop, so each swatch's handler keeps its own code instead of all
            // sharing the last one.
            string chosen = code;
            swatch.AddListener(() => paint.RenkAyarla(chosen));
            nav.Items.Add(swatch);
        }
    }

    /// <summary>Right: the level's picture between previous and next, its name, and Start.</summary>
    private static void LevelColumn(SceneObject main, MenuNavigator nav, LevelSecSC carousel)
    {
        var column = Rect(main, "Level panel", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, 70f), new Vector2(600f, 560f), new Vector2(1f, 0f));
        Panel(column);
        var c = column.SceneObject;
        var heading = Rect(c, "Heading", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -12f), new Vector2(-40f, 44f), new Vector2(0.5f, 1f));
        Label(heading.SceneObject, "LEVEL", 28f, TextAlignment.MiddleLeft, DimTextColor, bold: true);

        // 540 by 304 is close to the 16:9 of both the kept pictures (640 by 360) and the cards (64
        // by 36), so neither is visibly stretched.
        var frame = Rect(c, "Picture", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(540f, 304f), new Vector2(0.5f, 1f));
        var picture = frame.SceneObject.AddComponent<Image>();
        picture.RaycastTarget = false;
        carousel.gosterilecekResim = picture;
        // A child of the picture, covering its lowest 60 units; the half-transparent black keeps
        // the name readable over a bright picture.
        var nameBand = Rect(frame.SceneObject, "Name band", new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 60f), new Vector2(0.5f, 0f));
        Panel(nameBand, new Color(0f, 0f, 0f, 0.55f)).RaycastTarget = false;
        carousel.levelAdiYazisi = Label(nameBand.SceneObject, "", 36f, TextAlignment.MiddleCenter, TextColor, bold: true);

        // Measured from the panel's bottom, these two buttons fill 122 to 188, between START,
        // which ends at 114, and the picture, which begins at 194. Changing one of these heights
        // means moving the others.
        var previous = Button(c, "Previous level", "<", new Vector2(0f, 0f), new Vector2(20f, 122f), new Vector2(84f, 66f), 44f);
        previous.AddListener(carousel.OncekiResim);
        var next = Button(c, "Next level", ">", new Vector2(1f, 0f), new Vector2(-20f, 122f), new Vector2(84f, 66f), 44f);
        next.AddListener(carousel.YeniResim);
        var start = Button(c, "Start", "START", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(540f, 90f), 48f, AccentColor);
        start.AddListener(carousel.LevelGit);
        // Start is put at the head of the list, ahead of the car buttons already there, while the
        // level buttons go to its end.
        nav.Items.Insert(0, start);
        nav.Items.Add(previous);
        nav.Items.Add(next);

        var maker = c.AddComponent<LevelPictureMaker>();
        maker.Carousel = carousel;
        foreach (var level in GameData.Levels)
        {
            // Cached is asked directly rather than For, because the maker must know whether a card
            // is standing in. The four lists filled here run in parallel: entry i of each belongs
            // to the same level, and the maker passes that index to the carousel when it replaces
            // a picture. Adding to one list alone would put pictures or names on the wrong levels.
            var texture = LevelPictures.Cached(level);
            maker.Levels.Add(level);
            maker.Missing.Add(texture == null);
            carousel.resimListesi.Add(texture != null ? texture : LevelPictures.Card(level));
            carousel.levelAdlari.Add(level.Name);
        }
        // Back from a level the carousel shows the level last chosen.
        int last = GameData.Levels.FindIndex(l => l.Scene == LevelSecSC.gidilecekLevel);
        // FindIndex gives -1 when no level matches the stored scene, and Max turns that into 0,
        // the first level. If the third level was chosen last, the index is 2.
        carousel.mevcutIndeks = Math.Max(last, 0);
    }
}
