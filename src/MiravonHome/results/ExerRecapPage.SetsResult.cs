namespace MiravonHome.Results;

public partial class ExerRecapPage
{
    /// <summary>The result of one finished set as the recap lists it.</summary>
    public sealed class SetsResult
    {
        public string user_id;
        public string session_id;
        public string exerName;
        public string side;
        public int set;
        public int group;
        public int score;
        public Activity.Typology type;
        public int max;
        /// <summary>The set was skipped: it has no score to show.</summary>
        public bool skipped;

        public SetsResult(string user_id, string session_id, string exerName, string side, int set, int group, int score, Activity.Typology type, int max)
        {
            this.user_id = user_id;
            this.session_id = session_id;
            this.exerName = exerName;
            this.side = side;
            this.set = set;
            this.group = group;
            this.score = score;
            this.type = type;
            this.max = max;
        }
    }
}
