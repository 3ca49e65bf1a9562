/*
 * Builds the figure's torso, neck and limbs in the rest pose as tubes, each a row of rings with a
 * centre, two half-widths and bone weights. Torso, Arm and Leg read their rings from the
 * proportion tables, Hand and Foot from formulas; each then gives them to Tube with a function
 * that picks the colour at a point. Heights run up from the ground at zero, while limb drops run
 * down from a joint that HumanoidSkeleton.Rest places for the body shape. Tables, weights and
 * paint follow the same joints, so their ranges must be changed together.
 */
using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>The body: torso and neck, arms, hands, legs and feet, and what each outfit paints on them.</summary>
internal sealed partial class FigureMeshBuilder
{
    /// <summary>
    /// Bone numbers as ints, the form BoneWeights takes; it stores them as bytes, so a bone number
    /// has to stay below 256.
    /// </summary>
    private const int Pelvis = (int)HumanoidBone.Pelvis;
    private const int Spine = (int)HumanoidBone.Spine;
    private const int Chest = (int)HumanoidBone.Chest;
    private const int Neck = (int)HumanoidBone.Neck;
    private const int HeadBone = (int)HumanoidBone.Head;

    /// <summary>Where the belt (or the waist of the trousers) sits.</summary>
    private const float BeltLow = 0.985f;
    private const float BeltHigh = 1.045f;

    // Height, half-width, half-depth, forward shift (negative is forward), squareness.
    private static readonly float[] TorsoRows =
    [
        0.855f, 0.045f, 0.045f, 0.000f, 2.0f,
        0.885f, 0.125f, 0.095f, 0.005f, 2.2f,
        0.940f, 0.172f, 0.118f, 0.008f, 2.4f,
        1.000f, 0.178f, 0.118f, 0.004f, 2.4f,
        1.070f, 0.163f, 0.108f, 0.000f, 2.4f,
        1.140f, 0.150f, 0.102f, -0.002f, 2.4f,
        1.220f, 0.160f, 0.110f, -0.006f, 2.5f,
        1.300f, 0.176f, 0.120f, -0.010f, 2.6f,
        1.380f, 0.190f, 0.124f, -0.010f, 2.6f,
        1.450f, 0.205f, 0.118f, -0.005f, 2.7f,
        1.510f, 0.212f, 0.106f, 0.000f, 2.8f,
        1.560f, 0.175f, 0.090f, 0.006f, 2.4f,
        1.600f, 0.085f, 0.068f, 0.008f, 2.0f,
        1.640f, 0.060f, 0.058f, 0.004f, 2.0f,
        1.720f, 0.050f, 0.052f, -0.004f, 2.0f,
    ];

    // Drop below the shoulder joint, half-width, half-depth, shift towards the body.
    private static readonly float[] ArmRows =
    [
        -0.060f, 0.034f, 0.032f, 0.045f,
        -0.040f, 0.052f, 0.050f, 0.032f,
        0.000f, 0.060f, 0.056f, 0.014f,
        0.080f, 0.053f, 0.050f, 0.000f,
        0.170f, 0.047f, 0.046f, 0.000f,
        0.260f, 0.042f, 0.042f, 0.000f,
        0.300f, 0.040f, 0.041f, 0.000f,
        0.340f, 0.043f, 0.044f, 0.000f,
        0.420f, 0.040f, 0.039f, 0.000f,
        0.500f, 0.032f, 0.029f, 0.000f,
        0.560f, 0.028f, 0.024f, 0.000f,
    ];

    // Drop below the hip joint, half-width, half-depth, backward shift.
    private static readonly float[] LegRows =
    [
        -0.075f, 0.070f, 0.070f, 0.000f,
        0.000f, 0.094f, 0.096f, 0.004f,
        0.100f, 0.088f, 0.090f, 0.004f,
        0.250f, 0.073f, 0.074f, 0.002f,
        0.400f, 0.058f, 0.061f, 0.000f,
        0.450f, 0.056f, 0.059f, -0.004f,
        0.500f, 0.058f, 0.060f, 0.002f,
        0.600f, 0.060f, 0.064f, 0.012f,
        0.720f, 0.046f, 0.048f, 0.006f,
        0.840f, 0.038f, 0.040f, 0.000f,
        0.880f, 0.030f, 0.032f, 0.000f,
    ];

    private static readonly Color ShirtWhite = new(0.86f, 0.86f, 0.84f);

    private BodyShape Body => _look.Body;

    private bool Striped => _look.Outfit == Outfit.Overall;

    /// <summary>
    /// Rings are spread evenly from 0.855 to 1.72, the first and last heights of TorsoRows.
    /// Dividing by count - 1 puts the last ring exactly at the top, and needs at least two rings.
    /// </summary>
    private void Torso()
    {
        var count = Count(24, 7);
        Span<Ring> rings = stackalloc Ring[count];
        const float bottom = 0.855f;
        const float top = 1.72f;
        for (var i = 0; i < count; i++)
        {
            var y = bottom + ((top - bottom) * i / (count - 1));
            // Hips widen the rings below 1.1 and shoulders those above 1.3; between them the waist
            // keeps its table width. From 1.6 up the factor is dropped again, so broad shoulders
            // do not thicken the neck.
            var widen = y < 1.1f ? Body.Hips : y > 1.3f ? Body.Shoulders : 1f;
            var inflate = Inflation(y);
            // Added after the scaling, so cloth is equally thick on a slight and a heavy body.
            // Width grows with Build but depth only with its square root: a Build of 1.44 gives
            // 1.44 times the width and 1.2 times the depth.
            rings[i] = new Ring
            {
                Centre = new Vector3(0, y, Table(TorsoRows, 5, y, 3)),
                Side = Vector3.UnitX,
                Front = -Vector3.UnitZ,
                A = (Table(TorsoRows, 5, y, 1) * Body.Build * (y < 1.6f ? widen : 1f)) + inflate,
                B = (Table(TorsoRows, 5, y, 2) * MathF.Sqrt(Body.Build)) + inflate,
                Exponent = Table(TorsoRows, 5, y, 4),
                Weights = TorsoWeights(y),
            };
        }

        Tube(rings, Count(18, 6), 0.02f, 0.02f, (p, theta, _) => TorsoPaint(p, theta));
    }

    /// <summary>How far clothes stand off the body at a height: a jacket or a coat is thicker than a shirt.</summary>
    private float Inflation(float y)
    {
        // Cloth eases in between 0.9 and 1.0 and out between 1.54 and 1.59, so a jacket closes on
        // the body at the crotch and the neck instead of ending in a step.
        var cloth = _look.Outfit switch
        {
            Outfit.Jacket or Outfit.Coat => 0.016f,
            Outfit.Hoodie or Outfit.Armour => 0.01f,
            _ => 0f,
        };
        // Only rings that fall strictly inside the belt band are raised, on top of any cloth.
        var belt = _look.Belt && y > BeltLow && y < BeltHigh ? 0.006f : 0f;
        return (cloth * Smooth(0.9f, 1.0f, y) * (1f - Smooth(1.54f, 1.59f, y))) + belt;
    }

    /// <summary>
    /// Walks up the spine, with stretches held by one bone and blends between them where the body
    /// bends: the waist at 1.0 to 1.16, the ribs at 1.27 to 1.38, then the neck. The last blend
    /// ends at 1.72, the top ring, which therefore follows the head bone. Each blend starts where
    /// the stretch below ends, so the weights have no jump.
    /// </summary>
    private static BoneWeights TorsoWeights(float y)
    {
        if (y < 1.0f)
        {
            return BoneWeights.One(Pelvis);
        }

        if (y < 1.16f)
        {
            return BoneWeights.Blend(Pelvis, Spine, Smooth(1.0f, 1.16f, y));
        }

        if (y < 1.27f)
        {
            return BoneWeights.One(Spine);
        }

        if (y < 1.38f)
        {
            return BoneWeights.Blend(Spine, Chest, Smooth(1.27f, 1.38f, y));
        }

        if (y < 1.56f)
        {
            return BoneWeights.One(Chest);
        }

        return y < 1.64f ? BoneWeights.Blend(Chest, Neck, Smooth(1.56f, 1.64f, y)) : BoneWeights.Blend(Neck, HeadBone, Smooth(1.64f, 1.72f, y));
    }

    /// <summary>
    /// The first test that fits wins, so the order decides what covers what: skin at the neck, then
    /// stripes, belt, dress, trousers, shirt strip and top. A striped outfit returns before the
    /// belt test and so shows no belt colour.
    /// </summary>
    private uint TorsoPaint(Vector3 p, float theta)
    {
        var y = p.Y;
        // The cosine is 1 straight ahead and falls off to both sides, so a limit is an angle: 0.96
        // is about 16 degrees either way, 0.93 about 22 and 0.985 about 10.
        var front = MathF.Cos(theta);
        if (y > (_look.Outfit == Outfit.Suit ? 1.615f : 1.575f))
        {
            return Pack(_look.Skin);
        }

        if (Striped && y < 1.575f)
        {
            return Pack(Stripe(y));
        }

        if (_look.Belt && y > BeltLow && y < BeltHigh)
        {
            // A buckle at the front.
            return Pack(front > 0.96f && MathF.Abs(y - 1.015f) < 0.022f ? Color.Lerp(_look.BeltColor, Color.White, 0.35f) : _look.BeltColor);
        }

        if (_look.Outfit == Outfit.Dress)
        {
            return Pack(_look.Top);
        }

        // Trousers reach 1.005, a little above the lower edge of the belt, so no top colour shows
        // beneath it. Coats and jackets hang over them and keep the top colour down to the last
        // ring.
        if (y < BeltLow + 0.02f && _look.Outfit is not (Outfit.Coat or Outfit.Jacket))
        {
            return Pack(_look.Bottom);
        }

        // An open jacket or coat shows a strip of shirt down the front.
        if (_look.Outfit is Outfit.Jacket or Outfit.Coat && front > 0.93f && y > 1.06f && y < 1.57f)
        {
            return Pack(y > 1.5f && front > 0.985f ? Color.Lerp(_look.Accent, _look.Top, 0.3f) : ShirtWhite);
        }

        return Pack(_look.Top);
    }

    /// <summary>
    /// Bands 0.07 high, counted from the ground, so torso, arms and legs line up at rest. At 1.0
    /// the band is 14, even, and takes the top colour; at 1.06 it is 15 and takes the bottom
    /// colour.
    /// </summary>
    private Color Stripe(float y) => ((int)MathF.Floor(y / 0.07f) & 1) == 0 ? _look.Top : _look.Bottom;

    private void Arm(int side)
    {
        // The neighbouring bones are found by number, so HumanoidBone must keep clavicle, upper
        // arm, forearm and hand in a row on both sides.
        var upper = side < 0 ? (int)HumanoidBone.LeftUpperArm : (int)HumanoidBone.RightUpperArm;
        var clavicle = upper - 1;
        var forearm = upper + 1;
        var hand = upper + 2;
        var joint = HumanoidSkeleton.Rest((HumanoidBone)upper, Body);
        var count = Count(14, 5);
        Span<Ring> rings = stackalloc Ring[count];
        var thick = Body.Limbs * MathF.Sqrt(Body.Build);
        var sleeve = _look.Outfit is Outfit.Jacket or Outfit.Coat ? 0.012f : _look.Outfit == Outfit.Hoodie ? 0.008f : 0f;
        const float start = -0.06f;
        const float end = 0.56f;
        for (var i = 0; i < count; i++)
        {
            var drop = start + ((end - start) * i / (count - 1));
            // The elbow lies at a drop of 0.3, in the middle of the 0.26 to 0.34 blend, so the
            // bend is shared by both bones. The shoulder blend begins at -0.07, just above the
            // first ring at -0.06, which so already leans slightly on the upper arm.
            var weights = drop < 0.0f ? BoneWeights.Blend(clavicle, upper, Smooth(-0.07f, 0.0f, drop))
                : drop < 0.26f ? BoneWeights.One(upper)
                : drop < 0.34f ? BoneWeights.Blend(upper, forearm, Smooth(0.26f, 0.34f, drop))
                : drop < 0.5f ? BoneWeights.One(forearm)
                : BoneWeights.Blend(forearm, hand, Smooth(0.5f, 0.56f, drop));
            // The sleeve stops at the wrist, leaving the last rings at their bare size to run into
            // the hand.
            var cuff = drop < 0.5f ? sleeve : 0f;
            rings[i] = new Ring
            {
                Centre = joint + new Vector3(-side * Table(ArmRows, 4, drop, 3), -drop, 0),
                Side = Vector3.UnitX,
                Front = -Vector3.UnitZ,
                A = (Table(ArmRows, 4, drop, 1) * thick) + cuff,
                B = (Table(ArmRows, 4, drop, 2) * thick) + cuff,
                Weights = weights,
            };
        }

        // The same drops as in the weights, turned into heights, since the paint sees a point and
        // not its drop.
        var wrist = joint.Y - 0.5f;
        var elbow = joint.Y - 0.3f;
        Tube(rings, Count(12, 4), 0.02f, 0.01f, (p, _, _) => Pack(ArmColor(p.Y, wrist, elbow)));
    }

    private Color ArmColor(float y, float wrist, float elbow)
    {
        if (Striped)
        {
            return Stripe(y);
        }

        // Short sleeves end 0.12 above the elbow, a drop of 0.18; below that the arm is bare.
        if (_look.Outfit is Outfit.Casual or Outfit.Dress && y < elbow + 0.12f)
        {
            return _look.Skin;
        }

        if (_look.Outfit is Outfit.Suit or Outfit.Armour && _look.Gloves && y < wrist + 0.09f)
        {
            return _look.Accent;
        }

        return y < wrist + 0.01f && !_look.Gloves ? _look.Skin : _look.Top;
    }

    /// <summary>
    /// The "or" belongs to the pattern, so gloves are needed for both outfits; any other outfit has
    /// bare hands even with Gloves set.
    /// </summary>
    private Color HandColor => _look.Gloves && _look.Outfit is Outfit.Suit or Outfit.Armour ? _look.Accent : _look.Skin;

    /// <summary>A mitten with the fingers curled in towards the palm, and a thumb.</summary>
    private void Hand(int side)
    {
        var bone = side < 0 ? (int)HumanoidBone.LeftHand : (int)HumanoidBone.RightHand;
        var wrist = HumanoidSkeleton.Rest((HumanoidBone)bone, Body);
        var count = Count(7, 3);
        Span<Ring> rings = stackalloc Ring[count];
        var thick = Body.Limbs * MathF.Pow(Body.Build, 0.3f);
        var color = Pack(HandColor);
        for (var i = 0; i < count; i++)
        {
            // Squaring t leaves the wrist straight and bends mostly the fingertips inward. The
            // hand is deeper than wide, as the palm faces the body; its half-depth goes from 0.038
            // at the wrist to 0.024 at the tip, before scaling.
            var t = (float)i / (count - 1);
            var drop = 0.01f + (0.115f * t);
            rings[i] = new Ring
            {
                Centre = wrist + new Vector3(-side * 0.018f * t * t, -drop, -0.004f),
                Side = Vector3.UnitX,
                Front = -Vector3.UnitZ,
                A = (0.022f + (0.006f * MathF.Sin(MathF.PI * t))) * thick,
                B = (0.038f + (0.01f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.3f))) - (0.014f * t * t)) * thick,
                Exponent = 2.6f,
                Weights = BoneWeights.One(bone),
            };
        }

        Tube(rings, Count(10, 4), 0f, 0.02f, (_, _, _) => color);
        // Only levels 0 and 1 get a thumb.
        if (_detail > 1)
        {
            return;
        }

        // The thumb, from the heel of the palm forward and down.
        Span<Ring> thumb = stackalloc Ring[3];
        var root = wrist + new Vector3(-side * 0.008f, -0.035f, -0.03f);
        var along = Vector3.Normalize(new Vector3(-side * 0.2f, -0.75f, -0.6f));
        // Two cross products give axes square to the thumb and to each other. They cannot collapse
        // to zero, because the thumb's direction is never parallel to the X axis.
        var across = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitX));
        var sideAxis = Vector3.Normalize(Vector3.Cross(across, along));
        for (var i = 0; i < 3; i++)
        {
            thumb[i] = new Ring
            {
                Centre = root + (along * (0.025f * i)),
                Side = sideAxis,
                Front = across,
                A = 0.012f * thick,
                B = 0.011f * thick,
                Weights = BoneWeights.One(bone),
            };
        }

        Tube(thumb, Count(6, 4), 0f, 0.012f, (_, _, _) => color);
    }

    private void Leg(int side)
    {
        var thigh = side < 0 ? (int)HumanoidBone.LeftThigh : (int)HumanoidBone.RightThigh;
        // Shin and foot are found by number too, so they must follow the thigh in HumanoidBone.
        var shin = thigh + 1;
        var foot = thigh + 2;
        var joint = HumanoidSkeleton.Rest((HumanoidBone)thigh, Body);
        var count = Count(15, 5);
        Span<Ring> rings = stackalloc Ring[count];
        var thick = Body.Limbs * MathF.Sqrt(Body.Build);
        const float start = -0.075f;
        const float end = 0.88f;
        var baggy = _look.Outfit is Outfit.Suit or Outfit.Armour or Outfit.Dress ? 0f : 0.006f;
        for (var i = 0; i < count; i++)
        {
            var drop = start + ((end - start) * i / (count - 1));
            // The top rings lean on the pelvis, so the leg stays joined to the torso when the
            // thigh swings. The knee at 0.45 is the middle of its blend, and the same 0.45 sets
            // the knee height for the paint below.
            var weights = drop < 0.02f ? BoneWeights.Blend(Pelvis, thigh, Smooth(-0.075f, 0.02f, drop))
                : drop < 0.4f ? BoneWeights.One(thigh)
                : drop < 0.5f ? BoneWeights.Blend(thigh, shin, Smooth(0.4f, 0.5f, drop))
                : drop < 0.82f ? BoneWeights.One(shin)
                : BoneWeights.Blend(shin, foot, Smooth(0.82f, 0.88f, drop));
            rings[i] = new Ring
            {
                Centre = joint + new Vector3(0, -drop, Table(LegRows, 4, drop, 3)),
                Side = Vector3.UnitX,
                Front = -Vector3.UnitZ,
                A = (Table(LegRows, 4, drop, 1) * thick) + baggy,
                B = (Table(LegRows, 4, drop, 2) * thick) + baggy,
                Weights = weights,
            };
        }

        var knee = joint.Y - 0.45f;
        Tube(rings, Count(12, 4), 0.03f, 0.015f, (p, _, _) => Pack(LegColor(p.Y, knee)));
    }

    private Color LegColor(float y, float knee)
    {
        // Tall boots end 0.1 below the knee and need Gloves as well as the outfit; other shoes end
        // at a fixed 0.13 above the ground, whatever the leg length. Tested before the stripes, so
        // footwear stays plain.
        var bootTop = _look.Outfit is Outfit.Suit or Outfit.Armour && _look.Gloves ? knee - 0.1f : 0.13f;
        if (y < bootTop)
        {
            return _look.Accent;
        }

        if (Striped)
        {
            return Stripe(y);
        }

        return _look.Outfit == Outfit.Dress && y < knee + 0.08f ? _look.Skin : _look.Bottom;
    }

    /// <summary>A boot or shoe from heel to toe, flat under the sole.</summary>
    private void Foot(int side)
    {
        var bone = side < 0 ? (int)HumanoidBone.LeftFoot : (int)HumanoidBone.RightFoot;
        var shin = bone - 1;
        var ankle = HumanoidSkeleton.Rest((HumanoidBone)bone, Body);
        var count = Count(8, 3);
        Span<Ring> rings = stackalloc Ring[count];
        var wide = MathF.Pow(Body.Build, 0.4f);
        var color = Pack(_look.Accent);
        var sole = Pack(Color.Lerp(_look.Accent, new Color(0.05f, 0.05f, 0.05f), 0.6f));
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / (count - 1);
            // The rings run forward along Z, from the heel at 0.06 to the toe at -0.185, and stand
            // upright, so B is half the foot's height here.
            var z = 0.06f - (0.245f * t);
            // At the toe this comes to 0.03 + 0 - 0.035 = -0.005; the 0.012 added to B keeps the
            // ring open at 0.0095.
            var height = 0.03f + (0.045f * MathF.Sin(MathF.PI * MathF.Min(1f, 0.35f + (t * 1.1f)))) - (0.035f * t * t);
            rings[i] = new Ring
            {
                Centre = new Vector3(ankle.X, height * 0.5f + 0.002f, z),
                Side = Vector3.UnitX,
                Front = Vector3.UnitY,
                A = (0.04f + (0.01f * MathF.Sin(MathF.PI * t))) * wide,
                B = height * 0.5f + 0.012f,
                Exponent = 3f,
                Weights = t < 0.4f ? BoneWeights.Blend(shin, bone, 0.75f) : BoneWeights.One(bone),
            };
        }

        // The sole is flat: nothing goes below the ground.
        Tube(rings, Count(10, 4), 0.02f, 0.025f, (p, _, _) => p.Y < 0.012f ? sole : color, (p, _, _, _) => p with { Y = MathF.Max(0f, p.Y) }, shapeCaps: true);
    }
}
