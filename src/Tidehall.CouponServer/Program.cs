using Tidehall.CouponServer;

// The coupon server of Tidehall and its coupon book:
//   add NUMBER (--coins N | --level L) [--uses K] --db FILE
//   list --db FILE
//   revoke NUMBER --db FILE
//   serve --urls URL --db FILE [--rate-limit PER_MINUTE]
return CouponCommand.Run(args, Console.Out, Console.Error);
