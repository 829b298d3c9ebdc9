/*
 * Builds the footer objects in one call to Add and hands them to the singletons that use them
 * during play. Add lays out the strip and boosters, then passes the ruby icon to MonoUtils and
 * MainController as a target and gives MainController its compliment display and a token spawner.
 * Both singletons and the HUD's score must therefore exist before the call. After that, clicks
 * reach each FooterBooster through its button, HoverCaption polls the button's hover state, and
 * the compliment's look is driven by the animator states made in ComplimentMotion.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content.Art;
using Kestrune.Content.Visuals;
using Kestrune.Meta.Currency;
using Kestrune.Play;
using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Content.Scenes;

/// <summary>
/// The footer of level play and what goes with it: the five booster buttons with their counts, the ruby counter the
/// star gems fly to, the compliment display over the board, and the level controller's token spawner.
/// </summary>
public static class PlayFooter
{
    /// <summary>
    /// World units. The strip's bottom edge sits at y = -3.6, so its centre is -3.6 + 0.42 = -3.18
    /// and its top edge is at -2.76.
    /// </summary>
    public const float StripHeight = 0.84f;
    /// <summary>
    /// Comes to -3.16, shared by the booster row and the ruby panel so that they line up; it is
    /// 0.02 above the strip's own centre.
    /// </summary>
    public const float ButtonY = -3.6f + 0.44f;
    public const float ButtonGap = 1.08f;
    /// <summary>Where the compliments appear, over the middle of the board.</summary>
    public static readonly Vector3 ComplimentPosition = new(0f, 1.15f, 0f);

    /// <summary>The boosters of the footer, left to right, with their pictures.</summary>
    public static readonly (int id, ItemSymbol symbol)[] Boosters =
    {
        (FooterBooster.RAIN, ItemSymbol.RainBomb),
        (FooterBooster.BOMB, ItemSymbol.Bomb),
        (FooterBooster.MULTI_COLOR, ItemSymbol.MultiColor),
        (FooterBooster.COLOR, ItemSymbol.Color),
        (FooterBooster.BACKWARD, ItemSymbol.Backward),
    };

    /// <summary>Add the footer to the play scene; the level controller must exist already.</summary>
    public static void Add(World world, PlayHud.Parts hud)
    {
        var root = world.CreateObject("Footer");

        var strip = world.CreateObject("FooterStrip", root.transform);
        var si = strip.AddComponent<UIImage>();
        si.sprite = ItemArt.FooterStrip;
        si.size = new Vector2(12.8f, StripHeight);
        // The strip is only a backdrop, so it is kept out of pointer hits, as are the badges and
        // the ruby panel.
        si.raycastTarget = false;
        // Depth 0.5 puts the strip behind the buttons and the ruby panel, which stand at 0;
        // smaller z is nearer the viewer.
        strip.transform.position = new Vector3(0f, -3.6f + StripHeight / 2f, 0.5f);

        for (int i = 0; i < Boosters.Length; i++)
        {
            var (id, symbol) = Boosters[i];
            // Centres the row on x = 0 whatever the number of boosters: with five, i - 2 runs from
            // -2 to 2, giving x = -2.16, -1.08, 0, 1.08 and 2.16.
            AddBooster(world, root.transform, id, symbol, new Vector3((i - (Boosters.Length - 1) / 2f) * ButtonGap, ButtonY, 0f));
        }

        var rubies = AddRubyCounter(world, root.transform);
        var mono = MonoUtils.instance;
        // The same transform goes to MonoUtils here and to MainController below, so both aim at
        // one ruby icon.
        mono.coinMoveTarget = rubies;

        var main = MainController.instance;
        main.gemTransforms = rubies;
        main.compliment = AddCompliment(world);
        // The spawner lives on the controller's own object, not under the footer root, so removing
        // the footer alone would leave it behind.
        var spawner = main.gameObject.AddComponent<SpawnAndMoveObjects>();
        spawner.token = ItemTemplates.Token();
        spawner.quality = 6;
        spawner.gapTime = 0.04f;
        spawner.tweenArgs = new TweenArgs { speed = MainController.TOKEN_SPEED, easeType = Ease.Linear };

        hud.Score.gameObject.AddComponent<ScorePulse>().score = hud.Score;
    }

    /// <summary>
    /// Builds one button with its caption and count badge. The id must be valid for
    /// FooterBooster.NAMES, and the same id goes to both the booster and its number so that they
    /// refer to one item. Sorting orders rise from button (1) through badge (2) and count (3) to
    /// caption (4), so each is drawn over the one before.
    /// </summary>
    private static void AddBooster(World world, Transform parent, int id, ItemSymbol symbol, Vector3 at)
    {
        var go = world.CreateObject("Booster" + id, parent);
        go.transform.position = at;
        var image = go.AddComponent<UIImage>();
        image.sprite = ItemArt.BoosterButton(symbol);
        image.size = new Vector2(ItemArt.BoosterButtonSize, ItemArt.BoosterButtonSize);
        image.sortingOrder = 1;
        var button = go.AddComponent<Button>();
        var booster = go.AddComponent<FooterBooster>();
        booster.boosterID = id;
        button.onClick = () =>
        {
            Sound.PlayButton(Sound.Button.Default);
            booster.OnClick();
        };
        go.AddComponent<BoosterButtonFeedback>();

        // its name shows above it while the pointer rests on it
        var caption = SceneRoot.Label(world, go.transform, "Name", FooterBooster.NAMES[id], new Vector3(0f, ItemArt.BoosterButtonSize * 0.5f + 0.2f, 0f),
            0.22f, Vector4.One, true, TextAlign.Center, RenderLayer.Interface, 4);
        caption.outlineColor = new Vector4(0.05f, 0.05f, 0.1f, 0.9f);
        // Starts hidden; HoverCaption turns it on and off from here on.
        caption.enabled = false;
        go.AddComponent<HoverCaption>().caption = caption;

        var badge = world.CreateObject("CountBadge", go.transform);
        badge.transform.localPosition = new Vector3(0.3f, -0.27f, 0f);
        var bi = badge.AddComponent<UIImage>();
        bi.sprite = ItemArt.CountBadge;
        bi.size = new Vector2(0.4f, 0.29f);
        bi.raycastTarget = false;
        bi.sortingOrder = 2;
        var countObj = world.CreateObject("Count", badge.transform);
        countObj.transform.localPosition = new Vector3(0f, -0.005f, 0f);
        var count = countObj.AddComponent<TextLabel>();
        count.layer = RenderLayer.Interface;
        count.fontSize = 0.2f;
        count.bold = true;
        count.color = Vector4.One;
        count.outlineColor = new Vector4(0.35f, 0f, 0.05f, 0.7f);
        count.sortingOrder = 3;
        var number = countObj.AddComponent<BoosterNumber>();
        number.boosterID = id;
        booster.boosterNumber = number;
    }

    /// <summary>Shows a caption while the pointer rests on the button of the same object.</summary>
    public sealed class HoverCaption : Component
    {
        /// <summary>
        /// Assigned after the component is added, so it can still be null for a while; LateUpdate
        /// does nothing until it is set.
        /// </summary>
        public TextLabel? caption;
        private Button? button;

        /// <summary>
        /// Looks on its own object, so the Button has to be added before this component, as
        /// AddBooster does.
        /// </summary>
        protected internal override void Awake() => button = GetComponent<Button>();

        protected internal override void LateUpdate()
        {
            if (caption == null || button == null) return;
            bool show = button.hovered;
            // Writes only when the state changes, not on each frame.
            if (caption.enabled != show) caption.enabled = show;
        }
    }

    /// <summary>
    /// Returns the icon's transform, not the panel's, so whatever flies to the counter ends on the
    /// ruby picture at its left end.
    /// </summary>
    private static Transform AddRubyCounter(World world, Transform parent)
    {
        var panel = world.CreateObject("Rubies", parent);
        panel.transform.position = new Vector3(-5.3f, ButtonY, 0f);
        var pi = panel.AddComponent<UIImage>();
        // 160 by 56 pixels at 100 pixels per unit is 1.6 by 0.56 units, the size set below; change
        // them together or the rounded corners stretch.
        pi.sprite = Sprites.Panel(160, 56, 0x101828, 0xE2B441, radius: 26f, ppu: 100f);
        pi.size = new Vector2(1.6f, 0.56f);
        pi.raycastTarget = false;

        var icon = world.CreateObject("RubyIcon", panel.transform);
        icon.transform.localPosition = new Vector3(-0.58f, 0.01f, 0f);
        var ii = icon.AddComponent<UIImage>();
        ii.sprite = ItemArt.Ruby;
        ii.size = new Vector2(0.46f, 0.46f);
        ii.raycastTarget = false;
        ii.sortingOrder = 1;

        var textObj = world.CreateObject("RubyCount", panel.transform);
        textObj.transform.localPosition = new Vector3(0.12f, 0f, 0f);
        var text = textObj.AddComponent<TextLabel>();
        text.layer = RenderLayer.Interface;
        text.fontSize = 0.3f;
        text.bold = true;
        text.color = Painter.Hex(0xFFD6E2);
        text.outlineColor = new Vector4(0f, 0f, 0f, 0.6f);
        text.sortingOrder = 2;
        textObj.AddComponent<CurrencyBallance>();
        return icon.transform;
    }

    /// <summary>The compliment display: a ribbon with the word that pops up, holds and fades.</summary>
    private static Compliment AddCompliment(World world)
    {
        var go = world.CreateObject("Compliment");
        go.transform.position = ComplimentPosition;
        var bannerObj = world.CreateObject("Banner", go.transform);
        var banner = bannerObj.AddComponent<SpriteRenderer>();
        banner.layer = RenderLayer.Interface;
        banner.size = ItemArt.BannerSize;
        // Alpha 0 here and on the word keeps the display unseen even before the animator has
        // applied its first pose.
        banner.color = new Vector4(1f, 1f, 1f, 0f);
        var wordObj = world.CreateObject("Word", go.transform);
        wordObj.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        var word = wordObj.AddComponent<TextLabel>();
        word.layer = RenderLayer.Interface;
        word.fontSize = 0.5f;
        word.bold = true;
        word.color = new Vector4(1f, 0.98f, 0.9f, 0f);
        word.outlineColor = new Vector4(0.2f, 0.1f, 0f, 0.85f);
        word.sortingOrder = 1;

        var anim = go.AddComponent<Animator>();
        // The position must be set before this call, because ComplimentMotion reads it as the
        // resting place.
        anim.controller = ComplimentMotion(go.transform, banner, word);
        var compliment = go.AddComponent<Compliment>();
        compliment.anim = anim;
        compliment.sRenderer = banner;
        compliment.label = word;
        compliment.sprites = Enumerable.Range(0, 7).Select(i => (Sprite?)ItemArt.Banner(i)).ToArray();
        return compliment;
    }

    /// <summary>"Idle" keeps the display hidden; "show" pops the ribbon in, holds it, and fades it out as it rises.</summary>
    public static AnimatorController ComplimentMotion(Transform root, SpriteRenderer banner, TextLabel word)
    {
        const float length = 1.4f;
        // Captured once. Every pose is written relative to it, so moving the root afterwards is
        // undone by the next pose.
        var home = root.localPosition;
        // Sets the whole look from absolute values, so no pose depends on the one before. The
        // banner's tint is forced to white, while the word keeps its own red, green and blue and
        // changes only in alpha.
        void Look(float scale, float alpha, float lift)
        {
            root.localScale = new Vector3(scale, scale, 1f);
            root.localPosition = home + new Vector3(0f, lift, 0f);
            banner.color = new Vector4(1f, 1f, 1f, alpha);
            var c = word.color;
            word.color = new Vector4(c.X, c.Y, c.Z, alpha);
        }
        var c = new AnimatorController();
        c.AddState(Compliment.IDLE, 0f, loop: true, pose: (_, _) => Look(1f, 0f, 0f));
        c.AddState(Compliment.SHOW, length, pose: (_, t) =>
        {
            // t is the fraction of the state played, so s is seconds: t = 0.5 gives s = 0.7.
            float s = t * length;
            // Grows from 0.35 to 1 in the first 0.2 s, overshooting a little on the way, then
            // creeps to 1.05 by the end. Both branches give 1 at s = 0.2, so there is no jump.
            float scale = s < 0.2f ? 0.35f + 0.65f * Easing.Evaluate(Ease.EaseOutBack, s / 0.2f) : 1f + 0.05f * (s - 0.2f) / (length - 0.2f);
            // Fades in over 0.08 s, holds at 1, and fades out over the last 0.35 s, from s = 1.05:
            // at s = 1.225 alpha is 0.175 / 0.35 = 0.5. The Max stops alpha going negative if s
            // passes the length.
            float alpha = s < 0.08f ? s / 0.08f : s > length - 0.35f ? MathF.Max(0f, (length - s) / 0.35f) : 1f;
            Look(scale, alpha, 0.25f * Easing.Evaluate(Ease.EaseOutSine, t));
        });
        // Showing starts from idle and returns there when the state ends, where the idle pose
        // resets scale, height and alpha for the next word.
        c.AddTrigger(Compliment.IDLE, Compliment.SHOW, Compliment.SHOW).AddExit(Compliment.SHOW, Compliment.IDLE);
        return c;
    }
}
