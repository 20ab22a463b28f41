using Cubeyard.Net.Messages;

namespace Cubeyard.Server;

public sealed partial class RoomService
{
    /// <summary>
    /// Counts the attempt against the address and the room, then compares the password away from the
    /// service thread (a hash costs milliseconds); the answer is given when the check comes back.
    /// </summary>
    private void StartPasswordCheck(ClientSession s, Room room, string? attempt)
    {
        if (!room.passwordAttempts.TryGetValue(s.address, out PasswordAttempts? attempts)) room.passwordAttempts[s.address] = attempts = new PasswordAttempts();
        attempts.Expire(NowMs, limits.PasswordWindowMs);
        if (attempts.failures.Count + attempts.checking >= limits.PasswordAttempts)
        {
            Send(s, new JoinFailed(false, RoomRefusal.TooManyAttempts, "Too many wrong passwords; try again later."));
            return;
        }
        if (Volatile.Read(ref passwordChecksInFlight) >= limits.MaxPasswordChecksInFlight)
        {
            Send(s, new JoinFailed(false, RoomRefusal.TooManyAttempts, "The service is busy checking passwords; try again."));
            return;
        }
        attempts.checking++;
        Interlocked.Increment(ref passwordChecksInFlight);
        PasswordHash hash = room.password!;
        void Check()
        {
            bool matched = hash.Matches(attempt);
            Interlocked.Decrement(ref passwordChecksInFlight);
            finishedPasswordChecks.Enqueue(new PasswordCheck(s, room, attempts, matched));
        }
        if (passwordChecksOffThread) ThreadPool.QueueUserWorkItem(_ => Check());
        else Check();
    }

    /// <summary>Answers the joins whose checks came back; the room is asked again, for it may have changed meanwhile.</summary>
    private void FinishPasswordChecks()
    {
        while (finishedPasswordChecks.TryDequeue(out PasswordCheck? check))
        {
            (ClientSession s, Room room, PasswordAttempts attempts, bool matched) = check;
            attempts.checking--;
            if (s.closing) continue;
            if (!matched)
            {
                attempts.failures.Enqueue(NowMs);
                Send(s, new JoinFailed(false, RoomRefusal.WrongPassword, "The password is wrong."));
            }
            else if (!RefuseEntry(s, room)) Enter(s, room, created: false);
        }
    }

    /// <summary>Drops the attempts of addresses that have nothing left within the window.</summary>
    private void ExpirePasswordAttempts(long now)
    {
        foreach (Realm realm in realms.Values)
            foreach (Room room in realm.rooms.Values)
            {
                if (room.passwordAttempts.Count == 0) continue;
                foreach (var (address, attempts) in room.passwordAttempts)
                    if (attempts.Expire(now, limits.PasswordWindowMs)) room.passwordAttempts.Remove(address);
            }
    }
}
