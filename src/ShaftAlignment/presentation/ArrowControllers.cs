using Platform;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.ZAV
{
    /// <summary>
    /// Shows the dimension arrow of the distance being entered on the horizontal machine model. The
    /// distances at the feet have a twin for the view from the other side of the machine.
    /// </summary>
    public class ArrowController : ActiveViewFollower
    {
        public Transform? S2MArrow { get; set; }

        public Transform? C2MArrow { get; set; }

        public Transform? M2FArrow { get; set; }

        public Transform? F2FArrow { get; set; }

        public Transform? FS2FArrow { get; set; }

        public Transform? FS2FSArrow { get; set; }

        public Transform? SSArrow { get; set; }

        public Transform? SS2MArrow { get; set; }

        public Transform? M2FArrowFlipped { get; set; }

        public Transform? F2FArrowFlipped { get; set; }

        public Transform? FS2FArrowFlipped { get; set; }

        public Transform? FS2FSArrowFlipped { get; set; }

        protected override void OnActiveViewChanged(ViewId view)
        {
            var flipped = Model?.ScreenFlipped == true;
            Show(S2MArrow, view == ViewId.S2_M);
            Show(C2MArrow, view == ViewId.C2_M);
            Show(SSArrow, view == ViewId.SS);
            Show(SS2MArrow, view == ViewId.SS2M);
            Show(M2FArrow, view == ViewId.M2_F && !flipped);
            Show(F2FArrow, view == ViewId.F2_F && !flipped);
            Show(FS2FSArrow, view == ViewId.FS2_FS && !flipped);
            Show(FS2FArrow, view == ViewId.FS2_F && !flipped);
            Show(M2FArrowFlipped, view == ViewId.M2_F && flipped);
            Show(F2FArrowFlipped, view == ViewId.F2_F && flipped);
            Show(FS2FSArrowFlipped, view == ViewId.FS2_FS && flipped);
            Show(FS2FArrowFlipped, view == ViewId.FS2_F && flipped);
        }

        private static void Show(Transform? arrow, bool shown) => arrow?.SceneObject.SetActive(shown);
    }
}

namespace ShaftAlignment.VEZ
{
    /// <summary>Shows the dimension arrow of the value being entered on the vertical machine model.</summary>
    public class ArrowController : ActiveViewFollower
    {
        /// <summary>A backdrop of the arrows; set in the scene, not switched here.</summary>
        public Transform? ArrowBackground { get; set; }

        public Transform? S2MArrow { get; set; }

        public Transform? C2MArrow { get; set; }

        public Transform? DiameterArrow { get; set; }

        public Transform? BoltsAmount { get; set; }

        protected override void OnActiveViewChanged(ViewId view)
        {
            Show(S2MArrow, view == ViewId.S2_M);
            Show(C2MArrow, view == ViewId.C2_M);
            Show(DiameterArrow, view == ViewId.MOTOR_DIAMETER);
            Show(BoltsAmount, view == ViewId.BOLTS);
        }

        private static void Show(Transform? arrow, bool shown) => arrow?.SceneObject.SetActive(shown);
    }
}
