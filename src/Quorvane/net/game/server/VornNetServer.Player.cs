using Pellux;

namespace VornNet;

public sealed partial class VornNetServer
{
    /// <summary>One connected client of the server; a participant only once it is in <see cref="Clients"/>.</summary>
    public sealed class Player
    {
        private int _left;

        internal Player(int id, Connection connection)
        {
            Id = id;
            Connection = connection;
        }

        public int Id { get; }

        public Connection Connection { get; }

        /// <summary>The remote address as text, the form kept in the ban set.</summary>
        public string Address => Connection.EndPoint.Address.ToString();

        // True for the first caller only: the departure runs once, whichever way the client went.
        internal bool MarkLeft() => Interlocked.Exchange(ref _left, 1) == 0;

        public override string ToString() => $"{Id} ({Connection.EndPoint})";
    }
}
