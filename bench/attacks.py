#!/usr/bin/env python3
# The crowds a server on its own should survive, sent to one on this machine, with its resident memory
# read before, during and after (Linux: /proc/PID/status). Loopback only; every loop is bounded.
#   python3 bench/attacks.py --url http://127.0.0.1:5080 --pid PID connections|uploads|negotiations
# Start the server with --registrations-per-minute 100000 (the uploads' 150 accounts come from one address).
import argparse, json, socket, time, urllib.parse


def rss(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS"):
                return int(line.split()[1]) // 1024
    return -1


def request(host, port, method, path, body=b"", headers=None, source="127.0.0.1", timeout=30):
    s = socket.create_connection((host, port), timeout=timeout, source_address=(source, 0))
    head = f"{method} {path} HTTP/1.1\r\nHost: {host}\r\nConnection: close\r\nContent-Length: {len(body)}\r\n"
    for k, v in (headers or {}).items():
        head += f"{k}: {v}\r\n"
    s.sendall(head.encode() + b"\r\n" + body)
    data = b""
    while True:
        chunk = s.recv(65536)
        if not chunk:
            break
        data += chunk
    s.close()
    status = int(data.split(b" ", 2)[1])
    return status, data.split(b"\r\n\r\n", 1)[1]


def answers(host, port, source):
    start = time.time()
    try:
        status, _ = request(host, port, "GET", "/prod/sign/?uuid=00000000-0000-0000-0000-000000000000&token=", source=source, timeout=10)
        return f"a sign-in from {source} answered {status} in {1000 * (time.time() - start):.0f} ms"
    except OSError as e:
        return f"a sign-in from {source} failed: {e}"


def keep_alive(host, port, source):
    s = socket.create_connection((host, port), timeout=10, source_address=(source, 0))
    return s


def ask(s):
    start = time.time()
    s.sendall(b"GET /prod/sign/?uuid=00000000-0000-0000-0000-000000000000&token= HTTP/1.1\r\nHost: x\r\n\r\n")
    data = s.recv(4096)
    return f"answered {data.split(b' ', 2)[1].decode()} in {1000 * (time.time() - start):.0f} ms" if data else "closed"


def connections(host, port, pid, addresses, each):
    before = rss(pid)
    player = keep_alive(host, port, "127.0.0.200")
    print("  a player's connection, before: " + ask(player))
    held = []
    refused = 0
    for a in range(addresses):
        source = f"127.0.1.{a + 1}"
        for _ in range(each):
            try:
                s = socket.create_connection((host, port), timeout=5, source_address=(source, 0))
                s.sendall(b"GET /prod/sign/?uuid=x HTTP/1.1\r\nHost: x\r\n")
                held.append(s)
            except OSError:
                refused += 1
    time.sleep(2)
    still = 0
    for s in held:
        s.setblocking(False)
        try:
            still += 1 if s.recv(1) else 0
        except BlockingIOError:
            still += 1
        except OSError:
            pass
    print(f"{addresses * each} connections from {addresses} addresses: {still} held, the rest refused; resident {before} -> {rss(pid)} MiB")
    try:
        print("  the player's connection, during: " + ask(player))
    except OSError as e:
        print(f"  the player's connection, during: failed ({e})")
    print("  a new player: " + answers(host, port, "127.0.0.201"))
    for s in held:
        s.close()


def signed_up(host, port, i):
    _, reg = request(host, port, "POST", "/prod/sign/sign", b'{"token":"","cloudid":""}', {"Content-Type": "application/json"})
    uuid = json.loads(reg)["uuid"]
    _, sign = request(host, port, "GET", f"/prod/sign/?uuid={uuid}&token=")
    token = json.loads(sign)["token"]
    player = "g%020d" % (i + 1)
    key = "k" * 32
    _, code = request(host, port, "POST", "/prod/games/authcode", json.dumps({"player": player, "key": key}).encode(), {"Content-Type": "application/json"})
    auth = urllib.parse.quote(json.loads(code)["code"], safe="")
    _, exchange = request(host, port, "GET", f"/prod/profiles/auth?uuid={uuid}&token={token}&auth={auth}")
    import hashlib
    access = hashlib.sha1(f"{player}_qm-vornish-c1d_vornishg".encode()).hexdigest()
    return uuid, token, json.loads(exchange)["token"], access


def uploads(host, port, pid, accounts, per_account, size):
    players = [signed_up(host, port, i) for i in range(accounts)]
    before = rss(pid)
    save = "A" * size
    held, refused = [], 0
    for uuid, token, server_token, access in players:
        body = json.dumps({"uuid": uuid, "accessId": access, "playTime": 1, "maxLevel": 1, "token": token, "bytes": save}).encode()
        for _ in range(per_account):
            s = socket.create_connection((host, port), timeout=5)
            s.sendall((f"POST /prod/cloudsave/cloudsave HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\n"
                       f"Authorization: Bearer {server_token}\r\nContent-Length: {len(body)}\r\n\r\n").encode())
            try:
                s.sendall(body[:-3])
                held.append(s)
            except OSError:
                refused += 1
                s.close()
    time.sleep(3)
    answered = []
    for s in held:
        s.setblocking(False)
        try:
            data = s.recv(200)
            answered.append(data.split(b" ", 2)[1].decode() if data else "closed")
        except BlockingIOError:
            answered.append("waiting")
        except OSError:
            answered.append("closed")
    during = rss(pid)
    counts = {k: answered.count(k) for k in sorted(set(answered))}
    print(f"{accounts * per_account} uploads of {size} bytes from {accounts} accounts, each sent but its last 3 bytes: {counts}; resident {before} -> {during} MiB")
    print("  " + answers(host, port, "127.0.0.200"))
    time.sleep(60)
    print(f"  a minute later: resident {rss(pid)} MiB")
    for s in held:
        s.close()


def negotiations(host, port, pid, count):
    before = rss(pid)
    s = socket.create_connection((host, port))
    f = s.makefile("rb")
    statuses = {}
    for _ in range(count):
        s.sendall(b"POST /prod/chat/negotiate?negotiateVersion=1 HTTP/1.1\r\nHost: x\r\nContent-Length: 0\r\n\r\n")
        status = int(f.readline().split()[1])
        statuses[status] = statuses.get(status, 0) + 1
        length = 0
        while True:
            h = f.readline()
            if h in (b"\r\n", b""):
                break
            if h.lower().startswith(b"content-length:"):
                length = int(h.split(b":")[1])
        f.read(length)
    s.close()
    print(f"{count} chat set-ups that never connect: {statuses}; resident {before} -> {rss(pid)} MiB")
    time.sleep(30)
    print(f"  30 s later: resident {rss(pid)} MiB")


if __name__ == "__main__":
    p = argparse.ArgumentParser()
    p.add_argument("--url", default="http://127.0.0.1:5080")
    p.add_argument("--pid", type=int, required=True)
    p.add_argument("attack", choices=["connections", "uploads", "negotiations"])
    a = p.parse_args()
    u = urllib.parse.urlparse(a.url)
    if u.hostname not in ("127.0.0.1", "localhost"):
        raise SystemExit("loopback only")
    if a.attack == "connections":
        connections(u.hostname, u.port, a.pid, 60, 300)
    elif a.attack == "uploads":
        uploads(u.hostname, u.port, a.pid, 150, 2, 2_500_000)
    else:
        negotiations(u.hostname, u.port, a.pid, 60_000)
