namespace ShaftAlignment.Quelm.MobileApp.Core
{
    /// <summary>The fields every work order of the server has.</summary>
    public class WorkOrderBase
    {
        public int Id { get; set; }

        public string? Title { get; set; }

        public DateTime? DueDate { get; set; }

        public string? Description { get; set; }

        public string? CreatorName { get; set; }
    }
}

namespace ShaftAlignment.AlignmentClient
{
    /// <summary>A work order of the alignment server: the machine and its last measurement text.</summary>
    public class WorkOrder : Quelm.MobileApp.Core.WorkOrderBase
    {
        /// <summary>The machine's last measurement text with ";" between its lines; none when the server sent none.</summary>
        public string? LastAlignmentData { get; set; }

        public string? MachineName { get; set; }
    }
}
