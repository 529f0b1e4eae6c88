using Platform;

namespace ShaftAlignment.ZAV;

public partial class AlignmentController
{
    /// <summary>The motor's pose in the pictures: the grades, both animation percentages and the spacer grades.</summary>
    private readonly record struct MotorPose(int AngleLevel, int OffsetLevel, float AnglePercent, float OffsetPercent, int FirstLevel, int SecondLevel);

    /// <summary>
    /// The fixed cameras' pictures of the motor behind the live boxes: the side pictures (vertical
    /// pose) and the top pictures (horizontal pose), each normal and flipped. A picture is drawn only
    /// while its background shows and only when what it shows changed since it was drawn: the pose,
    /// the side shown, the spacer shaft, or another screen drawing into the same picture.
    /// </summary>
    private sealed class PicturesOfTheMotor(AlignmentController screen)
    {
        private readonly Picture[] pictures = [new(side: true, flipped: false), new(side: true, flipped: true), new(side: false, flipped: false), new(side: false, flipped: true)];
        private readonly Camera?[] one = new Camera?[1];
        private readonly Camera?[] two = new Camera?[2];
        private MotorPose wanted = Straight;
        private bool pending;

        public void Want(MotorPose pose)
        {
            wanted = pose;
            pending = true;
        }

        /// <summary>Draws what the last pose asked for, if anything is still to draw.</summary>
        public void DrawPending()
        {
            if (pending)
            {
                Draw(all: false);
            }
        }

        /// <summary>Brings the pictures shown (<paramref name="all"/>: every picture) up to the wanted pose.</summary>
        public void Draw(bool all)
        {
            pending = false;
            if (Context.GetCameras() is not { } rig)
            {
                return;
            }

            var state = new Drawn(wanted, screen.model?.ScreenFlipped ?? false, screen.model?.SpacerShaft ?? false);
            var side = 0;
            var top = 0;
            foreach (var picture in pictures)
            {
                var camera = CameraOf(rig, picture);
                picture.Needed = camera is not null && !camera.IsDestroyed && picture.Stale(camera, state)
                    && (all || BackgroundOf(picture) is { ActiveInHierarchy: true });
                if (picture.Needed && picture.Side)
                {
                    side++;
                }
                else if (picture.Needed)
                {
                    top++;
                }
            }

            // The top pictures wait while the feet target values are shown, as the rig's own top renders do.
            if (screen.model?.activeView == AppModel.ViewId.TV_FEET)
            {
                top = 0;
            }

            var machine = screen.Machine;
            var pose = wanted;
            if (side > 0)
            {
                machine?.SetVerticalMotorPosition(pose.AngleLevel, pose.OffsetLevel, pose.AnglePercent, pose.OffsetPercent, pose.FirstLevel, pose.SecondLevel);
                if (screen.MotorFoundation is { } foundation)
                {
                    foundation.Transform.localPosition = new Vector3(-1.77f, 0f, state.Flipped ? 0.75f : -0.75f);
                }

                Render(rig, state, side: true);
                machine?.SetVerticalMotorPosition(0, 0, 0, 0);
                if (screen.MotorFoundation is { } rest)
                {
                    rest.Transform.localPosition = new Vector3(-1.77f, 0f, 0f);
                }
            }

            if (top > 0)
            {
                machine?.SetHorizontalMotorPosition(pose.AngleLevel, pose.OffsetLevel, pose.AnglePercent, pose.OffsetPercent, pose.FirstLevel, pose.SecondLevel);
                Render(rig, state, side: false);
                machine?.SetHorizontalMotorPosition(0, 0, 0, 0);
            }
        }

        private static Camera? CameraOf(Cameras rig, Picture picture) => (picture.Side, picture.Flipped) switch
        {
            (true, false) => rig.SideAlignmentCamera,
            (true, true) => rig.SideAlignmentCameraFlipped,
            (false, false) => rig.TopAlignmentCamera,
            _ => rig.TopAlignmentCameraFlipped,
        };

        // One pass of the rig for the pictures of one pose (main camera and floor off meanwhile), in the rig's order.
        private void Render(Cameras rig, Drawn state, bool side)
        {
            Camera? first = null;
            Camera? second = null;
            foreach (var picture in pictures)
            {
                if (picture.Needed && picture.Side == side)
                {
                    if (first is null)
                    {
                        first = CameraOf(rig, picture);
                    }
                    else
                    {
                        second = CameraOf(rig, picture);
                    }
                }
            }

            if (second is null)
            {
                one[0] = first;
                rig.GenerateRenderImages(one);
            }
            else
            {
                (two[0], two[1]) = (first, second);
                rig.GenerateRenderImages(two);
            }

            foreach (var picture in pictures)
            {
                if (picture.Needed && picture.Side == side && CameraOf(rig, picture) is { } camera)
                {
                    picture.Remember(camera, state);
                }
            }
        }

        private SceneObject? BackgroundOf(Picture picture) => (picture.Side, picture.Flipped) switch
        {
            (true, false) => screen.VerticalBackground,
            (true, true) => screen.VerticalBackgroundFlipped,
            (false, false) => screen.HorizontalBackground,
            _ => screen.HorizontalBackgroundFlipped,
        };
    }

    /// <summary>What a picture was drawn with.</summary>
    private readonly record struct Drawn(MotorPose Pose, bool Flipped, bool Spacer);

    /// <summary>One of the four pictures and what it shows.</summary>
    private sealed class Picture(bool side, bool flipped)
    {
        private Drawn drawn;
        private int renders = -1;

        public bool Side { get; } = side;

        public bool Flipped { get; } = flipped;

        /// <summary>Asked for in the draw under way.</summary>
        public bool Needed { get; set; }

        /// <summary>The picture shows something else than <paramref name="state"/>, or someone drew into it since.</summary>
        public bool Stale(Camera camera, Drawn state) => renders != camera.RenderCount || drawn != state;

        public void Remember(Camera camera, Drawn state)
        {
            drawn = state;
            renders = camera.RenderCount;
        }
    }
}
