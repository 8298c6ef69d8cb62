// A chat server for the game's chat client: rooms joined by "joinRoom", global messages relayed
// to everyone in their room as "roomGlobal", clan messages as "roomClan". It listens on loopback
// only; the port comes from the first argument or PORT (0, the default, takes a free one). Once
// listening it prints one line "listening <port>" so a caller that asked for port 0 learns it.
// With --exit-with-stdin it ends when its standard input closes, so a test run that dies leaves
// no server behind.
'use strict';

const http = require('http');
const { Server } = require('socket.io');

const args = process.argv.slice(2);
const exitWithStdin = args.includes('--exit-with-stdin');
const portArg = args.find((a) => !a.startsWith('--'));
const requested = Number.parseInt(portArg ?? process.env.PORT ?? '0', 10);
const port = Number.isInteger(requested) && requested >= 0 && requested < 65536 ? requested : 0;

const httpServer = http.createServer((req, res) => {
  res.writeHead(404);
  res.end();
});
const io = new Server(httpServer, { cors: { origin: false } });

// Only short texts travel; anything that is not a plain object of strings is dropped.
const MaxText = 1000;
function text(value) {
  return typeof value === 'string' && value.length <= MaxText ? value : null;
}

function message(data) {
  if (data === null || typeof data !== 'object') {
    return null;
  }
  const roomName = text(data.roomName);
  const userName = text(data.userName ?? '');
  const content = text(data.content ?? '');
  if (roomName === null || userName === null || content === null) {
    return null;
  }
  return { roomName, userName, content };
}

io.on('connection', (socket) => {
  socket.emit('connection', { id: socket.id });

  socket.on('joinRoom', (data) => {
    const roomName = data && typeof data === 'object' ? text(data.roomName ?? '') : null;
    if (roomName !== null) {
      socket.join(roomName);
    }
  });

  // the sender is in its room too, so it sees its own message when the room does
  socket.on('messageGlobal', (data) => {
    const m = message(data);
    if (m !== null && socket.rooms.has(m.roomName)) {
      io.to(m.roomName).emit('roomGlobal', m);
    }
  });

  socket.on('messageClan', (data) => {
    const m = message(data);
    if (m !== null && socket.rooms.has(m.roomName)) {
      io.to(m.roomName).emit('roomClan', m);
    }
  });

  socket.on('disconnect', (reason) => {
    socket.broadcast.emit('disconnected', { id: socket.id, reason });
  });
});

httpServer.listen(port, '127.0.0.1', () => {
  console.log(`listening ${httpServer.address().port}`);
});

if (exitWithStdin) {
  process.stdin.on('end', () => process.exit(0));
  process.stdin.resume();
}
process.on('SIGTERM', () => process.exit(0));
